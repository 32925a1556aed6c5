using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>A launcher below the screen: after a short random delay it throws a letter card up into view, spinning.</summary>
public sealed class NinjaEmitterView : Component
{
    private struct Pending
    {
        public float wait;
        public float nonTargetLetterProb;
        public LetterMode form;
        public bool mixedColors;
    }

    public NinjaSceneView? sceneView;

    /// <summary>Indexes of the card templates this launcher may throw.</summary>
    public int[] letterTemplates = [0];
    public Vector2 forceMin;
    public Vector2 forceMax;
    public float maxAngularSpeed;

    // Room for more emissions in waiting than any round asks for; a full queue drops the newest with a warning.
    private readonly Pending[] pending = new Pending[8];
    private int pendingCount;

    public int PendingCount => pendingCount;

    /// <summary>Starts a delayed emission: in [0, <paramref name="emitJitter"/>] seconds a card flies.</summary>
    public void Emit(float nonTargetLetterProb, float emitJitter, LetterMode form, bool mixedColors)
    {
        if (pendingCount == pending.Length)
        {
            Log.Warning("NinjaEmitterView: too many emissions waiting; one is dropped");
            return;
        }
        pending[pendingCount++] = new Pending
        {
            wait = runtime.Random.Range(0f, Math.Max(0f, emitJitter)),
            nonTargetLetterProb = nonTargetLetterProb,
            form = form,
            mixedColors = mixedColors,
        };
    }

    public Vector2 GetRandomLinearForce() => new(runtime.Random.Range(forceMin.X, forceMax.X), runtime.Random.Range(forceMin.Y, forceMax.Y));

    public float GetRandomAngularForce() => runtime.Random.Range(-maxAngularSpeed, maxAngularSpeed);

    protected override void Update()
    {
        var dt = runtime.Time.deltaTime;
        var i = 0;
        while (i < pendingCount)
        {
            pending[i].wait -= dt;
            if (pending[i].wait > 0f)
            {
                i++;
                continue;
            }
            var p = pending[i];
            pending[i] = pending[--pendingCount];
            Throw(p);
        }
    }

    private void Throw(in Pending p)
    {
        var scene = sceneView;
        if (scene == null || letterTemplates.Length == 0) return;
        var card = scene.RentCard(letterTemplates[runtime.Random.Range(0, letterTemplates.Length)]);
        if (card == null) return;
        var letter = scene.GetRandomLetter(p.nonTargetLetterProb);
        var depth = scene.GetLetterZ();
        card.Launch(transform.position, depth, scene.SlotOrder, letter, p.form, scene.GetLetterColor(letter, p.mixedColors),
            GetRandomLinearForce() * scene.PieceSpeedFactor, GetRandomAngularForce() * scene.PieceSpeedFactor);
    }
}
