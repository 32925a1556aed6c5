/*
 * Shows the parents' choices and passes each click on to the shared ParentSettings. Control runs
 * in a circle: a button changes a setting, the setting announces it, and the callbacks made in
 * Bind repaint the marks, so click handlers do not touch the marks themselves. Awake must have
 * fetched the services before the first Show, which wires the buttons once and then activates the
 * page. The progress, voices and children pages are built when first opened and kept. OnDestroy
 * ends the bindings.
 */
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
    /// <summary>
    /// Matched by position to GameOptions.Editions, as the buttons are.
    /// </summary>
    public Image[] editionMarks = [];
    public RtlText? editionNote;

    /// <summary>One button per tracing tolerance step, gentle first.</summary>
    public Button[] toleranceButtons = [];
    /// <summary>
    /// Position is the numeric value of the tolerance, for marks and buttons alike, so reordering
    /// either array changes what is stored or shown.
    /// </summary>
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

    /// <summary>Opens the children page, laid out the first time (<see cref="buildChildren"/>).</summary>
    public Button? childrenButton;
    public Profiles.ProfilesPageView? childrenView;
    public Func<Profiles.ProfilesPageView>? buildChildren;

    public Color levelOn = Palette.Ocean;
    public Color levelOff = new(0.86f, 0.87f, 0.9f);

    private bool wired;
    /// <summary>
    /// The actions returned by each Bind call; running one ends that binding.
    /// </summary>
    private readonly List<Action> bindings = [];

    public bool IsShowing => gameObject.activeSelf;

    private AppEnvironment env = null!;
    private GameSettings gameSettings = null!;
    private ParentSettings parentSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        parentSettings = Require<ParentSettings>();
        soundManager = Require<SoundManager>();
        env = Require<AppEnvironment>();
    }

    /// <summary>
    /// Cuts build details after a plus sign, so \"1.4.0+abc\" gives \"1.4.0\". Without that
    /// attribute it takes the assembly's own version, and without that a question mark.
    /// </summary>
    public static string VersionOf(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? assembly.GetName().Version?.ToString() ?? "?";

    /// <summary>
    /// Wire reads the services before the page is activated, so Awake has to have run by then.
    /// </summary>
    public void Show()
    {
        Wire();
        gameObject.SetActive(true);
    }

    /// <summary>
    /// Only deactivates the page. Handlers and bindings stay, so the marks go on following the
    /// settings and the next Show has nothing to wire.
    /// </summary>
    public void Hide()
    {
        soundManager.HandleButtonPress();
        gameObject.SetActive(false);
    }

    private void Wire()
    {
        // A second pass would add every handler again, and one click would then move a volume by
        // two steps.
        if (wired) return;
        wired = true;
        if (closeButton != null) closeButton.onClick += Hide;
        if (progressButton != null) progressButton.onClick += OpenProgress;
        if (voicesButton != null) voicesButton.onClick += OpenVoices;
        if (childrenButton != null) childrenButton.onClick += OpenChildren;
        if (musicDown != null) musicDown.onClick += () => Step(parentSettings.MusicVolume, -1);
        if (musicUp != null) musicUp.onClick += () => Step(parentSettings.MusicVolume, 1);
        if (effectsDown != null) effectsDown.onClick += () => Step(parentSettings.EffectsVolume, -1);
        if (effectsUp != null) effectsUp.onClick += () => Step(parentSettings.EffectsVolume, 1);
        // Stops at the shorter of the two arrays, so a spare button stays without a handler and a
        // spare edition without a button.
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
            // Worked out inside the loop so that each handler keeps its own value: button 0 gives
            // false, button 1 true.
            var left = i == 1;
            handButtons[i].onClick += () => ChooseHand(left);
        }
        // Written once, in the language set when the page is first shown.
        var t = ParentTexts.For(gameSettings.language);
        if (versionText != null) versionText.text = t.About + " · " + t.Licences;
        if (creditsText != null) creditsText.text = ParentTexts.CreditsOf(VersionOf(typeof(ParentSettingsView).Assembly));
        if (privacyText != null) privacyText.text = t.Privacy;
        Bind();
    }

    public void OpenProgress()
    {
        soundManager.HandleButtonPress();
        // Builds on the first click and reuses that view later. With neither a view nor a builder,
        // the click only gives its sound.
        progressView ??= buildProgress?.Invoke();
        progressView?.Show();
    }

    public void OpenChildren()
    {
        soundManager.HandleButtonPress();
        if (childrenView == null && buildChildren != null)
        {
            childrenView = buildChildren();
            // Hands the children page a way to the same progress page as OpenProgress uses, built
            // by whichever asks first, so there are not two of them.
            childrenView.progressPage = () => progressView ??= buildProgress?.Invoke();
        }
        childrenView?.Show();
    }

    public void OpenVoices()
    {
        soundManager.HandleButtonPress();
        voicesView ??= buildVoices?.Invoke();
        voicesView?.Show();
    }

    public void Step(Observable<int> volume, int delta)
    {
        soundManager.HandleButtonPress();
        // The shared Step clamps the result, so pressing up at 5 stays at 5 and pressing down at 0
        // stays at 0.
        ParentSettings.Step(volume, delta);
    }

    public void ChooseEdition(string edition)
    {
        soundManager.HandleButtonPress();
        // When the choice could not be stored, the note and the marks stay as they were.
        if (!parentSettings.ChooseStartEdition(edition)) return;
        // The note is cleared when the choice is the alphabet already running, since nothing will
        // then differ at the next start.
        if (editionNote != null)
            editionNote.text = edition == env.Edition ? "" : ParentTexts.For(gameSettings.language).EditionNextStart;
    }

    public void ChooseTolerance(Games.Tracing.TracingTolerance step)
    {
        soundManager.HandleButtonPress();
        // The assignment is enough: ParentSettings stores the change, and the binding moves the
        // mark.
        parentSettings.Tolerance.Value = step;
    }

    public void ChooseHand(bool left)
    {
        soundManager.HandleButtonPress();
        parentSettings.LeftHanded.Value = left;
    }

    // Each mark follows its setting, whoever changes it; the settings outlive the page, so it lets go when it goes.
    private void Bind()
    {
        var p = parentSettings;
        bindings.Add(p.MusicVolume.Bind(level => Fill(musicLevel, level)));
        bindings.Add(p.EffectsVolume.Bind(level => Fill(effectsLevel, level)));
        bindings.Add(p.Tolerance.Bind(t =>
        {
            for (var i = 0; i < toleranceMarks.Length; i++) toleranceMarks[i].enabled = i == (int)t;
        }));
        bindings.Add(p.LeftHanded.Bind(left =>
        {
            for (var i = 0; i < handMarks.Length; i++) handMarks[i].enabled = i == (left ? 1 : 0);
        }));
        bindings.Add(p.StartEdition.Bind(start =>
        {
            for (var i = 0; i < editionMarks.Length && i < GameOptions.Editions.Length; i++)
                editionMarks[i].enabled = GameOptions.Editions[i] == start;
        }));
    }

    protected override void OnDestroy()
    {
        // The settings would otherwise go on calling back into the images of a destroyed page.
        foreach (var unbind in bindings) unbind();
        bindings.Clear();
    }

    /// <summary>
    /// Level 3 lights dots 0, 1 and 2; level 0 lights none.
    /// </summary>
    private void Fill(Image[] dots, int level)
    {
        for (var i = 0; i < dots.Length; i++) dots[i].color = i < level ? levelOn : levelOff;
    }
}
