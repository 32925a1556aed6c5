using Quillora.Services;

namespace Quillora.Tests.Services;

public sealed class ChildLockLogTests
{
    [Fact]
    public void The_lock_is_marked_in_the_log_but_its_answer_is_not()
    {
        using var w = new ParentWorld();
        w.Prefs.SetInt(SettingsDialogView.StarRatingPref, 3);
        w.OpenSettings();
        w.Tap(w.Star(5).button);
        Assert.True(w.Lock.IsShowing);
        Assert.Single(w.Log.Messages, m => m.StartsWith("Child lock expected combo: ", StringComparison.Ordinal));
        // Four digits in a row, as the line used to give them, appear nowhere.
        var answer = string.Join(", ", w.Lock.target);
        Assert.DoesNotContain(w.Log.Messages, m => m.Contains(answer, StringComparison.Ordinal));
    }
}
