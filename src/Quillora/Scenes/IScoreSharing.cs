namespace Quillora.Scenes;

/// <summary>
/// Shares a screenshot with a subject and a text. The end dialog of the round games finds it among the runtime's
/// services; the social manager is the one to register itself as it.
/// </summary>
public interface IScoreSharing
{
    void HandleShareScreenshot(string subject, string body);
}
