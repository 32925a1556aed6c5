namespace Quillora.Scenes;

/// <summary>What an activity asks of <see cref="ActivitySceneKit.Build"/>; the defaults suit most activities.</summary>
public sealed record ActivitySceneOptions
{
    public SceneTheme Theme { get; init; } = SceneTheme.Meadow;

    /// <summary>Seconds one scroll to the next letter takes.</summary>
    public float ScrollDuration { get; init; } = 1.2f;

    /// <summary>Offer the previous-letter button on the celebration screen.</summary>
    public bool ShowPrevious { get; init; } = true;

    /// <summary>Offer the retry button on the celebration screen.</summary>
    public bool ShowRetry { get; init; } = true;

    /// <summary>Idle seconds before the hint hand comes.</summary>
    public float HintDelay { get; init; } = 4f;

    /// <summary>Show the home button.</summary>
    public bool HomeButton { get; init; } = true;

    /// <summary>Whether the celebration ties the letter to one of its words, and how.</summary>
    public LetterRewardLayout LetterReward { get; init; } = LetterRewardLayout.None;

    /// <summary>The navigation exit the next-activity button follows; null for none.</summary>
    public int? NextActivityExit { get; init; } = 0;
}
