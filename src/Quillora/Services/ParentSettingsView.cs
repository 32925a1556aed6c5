using System.Reflection;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The parents' page behind the child lock: music and sound volumes, the alphabet the game starts with, how exact
/// tracing must be and the child's writing hand, and what the game is made of. Each choice is stored at once.
/// </summary>
public sealed class ParentSettingsView : Component
{
    public Button? closeButton;
    public Button? musicDown, musicUp, effectsDown, effectsUp;
    public Image[] musicLevel = [];
    public Image[] effectsLevel = [];

    /// <summary>One button per edition, in <see cref="GameOptions.Editions"/> order.</summary>
    public Button[] editionButtons = [];
    public Image[] editionMarks = [];
    public RtlText? editionNote;

    /// <summary>One button per tracing tolerance step, gentle first.</summary>
    public Button[] toleranceButtons = [];
    public Image[] toleranceMarks = [];

    /// <summary>Right hand, left hand.</summary>
    public Button[] handButtons = [];
    public Image[] handMarks = [];
    public RtlText? versionText;
    public RtlText? creditsText;
    public RtlText? privacyText;

    /// <summary>Opens the progress page.</summary>
    public Button? progressButton;
    public Progress.ProgressView? progressView;

    /// <summary>Lays the progress page out the first time it is opened.</summary>
    public Func<Progress.ProgressView>? buildProgress;

    /// <summary>Opens the Voices page, laid out the first time (<see cref="buildVoices"/>).</summary>
    public Button? voicesButton;
    public Voices.VoicesView? voicesView;
    public Func<Voices.VoicesView>? buildVoices;

    public Color levelOn = Palette.Ocean;
    public Color levelOff = new(0.86f, 0.87f, 0.9f);

    private bool wired;

    public bool IsShowing => gameObject.activeSelf;

    private Singleton? Root => Singleton.Of(runtime);

    private IPreferences? Prefs => Root?.settingsManager?.preferences;

    public static string VersionOf(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? assembly.GetName().Version?.ToString() ?? "?";

    public void Show()
    {
        Wire();
        gameObject.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        Root?.soundManager?.HandleButtonPress();
        gameObject.SetActive(false);
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        if (closeButton != null) closeButton.onClick += Hide;
        if (progressButton != null) progressButton.onClick += OpenProgress;
        if (voicesButton != null) voicesButton.onClick += OpenVoices;
        if (musicDown != null) musicDown.onClick += () => Step(ParentPreferences.MusicVolumePref, -1);
        if (musicUp != null) musicUp.onClick += () => Step(ParentPreferences.MusicVolumePref, 1);
        if (effectsDown != null) effectsDown.onClick += () => Step(ParentPreferences.EffectsVolumePref, -1);
        if (effectsUp != null) effectsUp.onClick += () => Step(ParentPreferences.EffectsVolumePref, 1);
        for (var i = 0; i < editionButtons.Length && i < GameOptions.Editions.Length; i++)
        {
            var edition = GameOptions.Editions[i];
            editionButtons[i].onClick += () => ChooseEdition(edition);
        }
        for (var i = 0; i < toleranceButtons.Length; i++)
        {
            var step = (Games.Tracing.TracingTolerance)i;
            toleranceButtons[i].onClick += () => ChooseTolerance(step);
        }
        for (var i = 0; i < handButtons.Length; i++)
        {
            var left = i == 1;
            handButtons[i].onClick += () => ChooseHand(left);
        }
        var t = ParentTexts.For(Root?.gameSettings?.language ?? Language.ENGLISH);
        if (versionText != null) versionText.text = t.About + " · " + t.Licences;
        if (creditsText != null) creditsText.text = "Quillora " + VersionOf(typeof(ParentSettingsView).Assembly) + " · " + ParentTexts.Credits;
        if (privacyText != null) privacyText.text = t.Privacy;
    }

    public void OpenProgress()
    {
        Root?.soundManager?.HandleButtonPress();
        progressView ??= buildProgress?.Invoke();
        progressView?.Show();
    }

    public void OpenVoices()
    {
        Root?.soundManager?.HandleButtonPress();
        voicesView ??= buildVoices?.Invoke();
        voicesView?.Show();
    }

    public void Step(string key, int delta)
    {
        Root?.soundManager?.HandleButtonPress();
        var prefs = Prefs;
        if (prefs == null) return;
        ParentPreferences.Set(prefs, Root?.soundManager, key, ParentPreferences.Get(prefs, key) + delta);
        Refresh();
    }

    public void ChooseEdition(string edition)
    {
        Root?.soundManager?.HandleButtonPress();
        var env = AppEnvironment.Of(runtime);
        if (env == null || !ParentPreferences.SetStartEdition(env, edition)) return;
        if (editionNote != null)
            editionNote.text = edition == env.Edition ? "" : ParentTexts.For(Root?.gameSettings?.language ?? Language.ENGLISH).EditionNextStart;
        Refresh();
    }

    public void ChooseTolerance(Games.Tracing.TracingTolerance step)
    {
        Root?.soundManager?.HandleButtonPress();
        var prefs = Prefs;
        if (prefs == null) return;
        ParentPreferences.SetTolerance(prefs, step);
        Refresh();
    }

    public void ChooseHand(bool left)
    {
        Root?.soundManager?.HandleButtonPress();
        var prefs = Prefs;
        if (prefs == null) return;
        ParentPreferences.SetLeftHanded(prefs, left);
        Refresh();
    }

    public void Refresh()
    {
        var prefs = Prefs;
        if (prefs != null)
        {
            Fill(musicLevel, ParentPreferences.Get(prefs, ParentPreferences.MusicVolumePref));
            Fill(effectsLevel, ParentPreferences.Get(prefs, ParentPreferences.EffectsVolumePref));
            var tolerance = (int)ParentPreferences.GetTolerance(prefs);
            for (var i = 0; i < toleranceMarks.Length; i++) toleranceMarks[i].enabled = i == tolerance;
            var hand = ParentPreferences.GetLeftHanded(prefs) ? 1 : 0;
            for (var i = 0; i < handMarks.Length; i++) handMarks[i].enabled = i == hand;
        }
        var env = AppEnvironment.Of(runtime);
        if (env == null) return;
        var start = ParentPreferences.StartEdition(env);
        for (var i = 0; i < editionMarks.Length && i < GameOptions.Editions.Length; i++)
            editionMarks[i].enabled = GameOptions.Editions[i] == start;
    }

    private void Fill(Image[] dots, int level)
    {
        for (var i = 0; i < dots.Length; i++) dots[i].color = i < level ? levelOn : levelOff;
    }
}
