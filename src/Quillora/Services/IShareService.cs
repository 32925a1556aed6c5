namespace Quillora.Services;

/// <summary>How a share ended, as the share service reports it.</summary>
public enum ShareResult
{
    /// <summary>Handed to an app the user picked.</summary>
    SHARED,
    /// <summary>Saved as a file the user can send on; the place is where it went.</summary>
    SAVED,
    /// <summary>Saved, and the text is on the clipboard too.</summary>
    SAVED_AND_COPIED,
    CANCELLED,
    FAILED,
}

/// <summary>One share: a picture file with a subject and a text.</summary>
public sealed class ShareRequest
{
    public string FilePath { get; private set; } = "";

    public string Subject { get; private set; } = "";

    public string Text { get; private set; } = "";

    public Action<ShareResult, string>? Callback { get; private set; }

    public ShareRequest AddFile(string path) { FilePath = path ?? ""; return this; }

    public ShareRequest SetSubject(string subject) { Subject = subject ?? ""; return this; }

    public ShareRequest SetText(string text) { Text = text ?? ""; return this; }

    /// <summary>Receives the result and where it went (the app picked, or the folder the picture was saved in).</summary>
    public ShareRequest SetCallback(Action<ShareResult, string> callback) { Callback = callback; return this; }
}

/// <summary>The platform's share sheet.</summary>
public interface IShareService
{
    void Share(ShareRequest request);
}

/// <summary>A share service that keeps every request and answers as told (tests and autoplay).</summary>
public sealed class RecordingShareService : IShareService
{
    private readonly List<ShareRequest> requests = [];

    public IReadOnlyList<ShareRequest> Requests => requests;

    public ShareResult Answer { get; set; } = ShareResult.SHARED;

    public void Share(ShareRequest request)
    {
        requests.Add(request);
        request.Callback?.Invoke(Answer, "recorder");
    }
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when there is none to use.</summary>
    bool SetText(string text);
}
