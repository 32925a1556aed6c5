namespace Quillora.Scenes;

/// <summary>A round that emits objects at random intervals while it is enabled; the first tick of a fresh record emits at once.</summary>
public abstract class EmitBasedGameRound : IRoundBasedRound
{
    public float emitPeriodMin = 1f;
    public float emitPeriodMax = 2f;

    /// <summary>Objects one emission makes; the subclass uses it.</summary>
    public int emitCountPerTick = 1;

    public bool enabled;

    /// <summary>Seconds to the next emission; not reset between games.</summary>
    public float emitTimer;

    /// <summary>The scene that plays this round; its generator draws the periods. Set by the scene's reset.</summary>
    public RoundBasedSceneView? owner;

    /// <summary>Scales the emission periods (above 1 emits less often); set by the scene for calm play.</summary>
    public float periodScale = 1f;

    /// <summary>
    /// Seconds at normal speed that a piece sent now needs to leave play: in the last of them of a slot nothing is
    /// sent, so the slot ends with the play and the next one starts on time (scaled with the periods in calm play).
    /// </summary>
    public float emitLead;

    /// <summary>Whether the slot still has room for a piece sent now.</summary>
    protected bool RoomToEmit => owner == null || owner.SlotTimeLeft >= EmitLead;

    public virtual float EmitLead => emitLead * periodScale;

    public override void Enable() => enabled = true;

    public override void Disable() => enabled = false;

    public override void Tick(float delta)
    {
        if (!enabled) return;
        emitTimer -= delta;
        InternalTick(delta);
        if (emitTimer > 0f || !RoomToEmit) return;
        Emit();
        emitTimer = (owner?.Draws.Range(emitPeriodMin, emitPeriodMax) ?? emitPeriodMin) * periodScale;
    }

    /// <summary>Makes one emission.</summary>
    public abstract void Emit();

    /// <summary>Called on every tick before the emission check.</summary>
    public virtual void InternalTick(float delta) { }
}
