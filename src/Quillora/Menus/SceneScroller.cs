using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>
/// The main menu's strip of pages, turned one page at a time by two arrows. The strip's horizontal anchors put
/// page i on screen at offset −i; the world camera follows so that the pages' world objects (the wheel, the
/// animals) turn with it. The page shown is remembered for the run as "mainSceneIndex". In a right-to-left
/// edition the strip runs the other way: page i lies to the left of page 0, at offset +i.
/// </summary>
public sealed class SceneScroller : Component
{
    public const string IndexKey = "mainSceneIndex";

    public float scrollDuration = 0.6f;
    public Button? goToNextSceneButton;
    public Button? goToPrevSceneButton;
    public int sceneCount = 1;
    public GameObject? nextSceneButtonObjects;
    public GameObject? prevSceneButtonObjects;
    public int haloSceneIndex;
    public bool disableHalo;

    /// <summary>Width of one page in world units; the camera moves by this much per page.</summary>
    public float worldPageWidth = Canvas.DesignWidth / 100f;

    /// <summary>Pages run from right to left, so the next page slides in from the left.</summary>
    public bool rightToLeft;

    /// <summary>Which way one page step moves the strip's anchors: +1 left to right, −1 right to left.</summary>
    public float PageSign => rightToLeft ? -1f : 1f;

    public int sceneIndex;
    public bool scrolling;
    public RectTransform? rect;
    public float actionTimer;
    public float startValue;
    public int targetSceneIndex;
    public float direction;
    public bool initialized;

    private SettingsManager settingsManager = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        settingsManager = Require<SettingsManager>();
    }

    protected override void Start()
    {
        rect = transform as RectTransform;
        if (goToNextSceneButton != null) goToNextSceneButton.onClick += OnNextPressed;
        if (goToPrevSceneButton != null) goToPrevSceneButton.onClick += OnPrevPressed;
        var last = settingsManager.GetOrInsertValue(IndexKey, 0);
        Log.Info("At MainScene. Last scene index was: " + last);
        // A page that no longer exists (its switch went off) falls back to the nearest one.
        JumpToScene(Math.Clamp(last, 0, Math.Max(0, sceneCount - 1)));
        initialized = true;
    }

    public void OnNextPressed() => ScrollToScene(sceneIndex + 1);

    public void OnPrevPressed() => ScrollToScene(sceneIndex - 1);

    public void ScrollToScene(int index)
    {
        soundManager.HandleButtonPress();
        scrolling = true;
        RefreshButtons();
        actionTimer = scrollDuration;
        startValue = rect?.anchorMin.X ?? -sceneIndex * PageSign;
        targetSceneIndex = index;
        direction = (sceneIndex < index ? -1f : 1f) * PageSign;
    }

    public void JumpToScene(int index)
    {
        sceneIndex = index;
        scrolling = false;
        SetPositionOffset(-index * PageSign);
        RefreshButtons();
    }

    public void SetPositionOffset(float offset)
    {
        if (rect != null)
        {
            rect.anchorMin = new Vector2(offset, 0f);
            rect.anchorMax = new Vector2(offset + 1f, 1f);
        }
        runtime.Camera.Position = new Vector2(-offset * worldPageWidth, runtime.Camera.Position.Y);
    }

    protected override void Update()
    {
        if (!scrolling) return;
        actionTimer = MathF.Max(0f, actionTimer - runtime.Time.deltaTime);
        var share = scrollDuration > 0f ? 1f - actionTimer / scrollDuration : 1f;
        SetPositionOffset(startValue + direction * share);
        if (actionTimer > 1e-5f) return;
        scrolling = false;
        sceneIndex = targetSceneIndex;
        RefreshButtons();
    }

    public void RefreshButtons()
    {
        if (scrolling)
        {
            Show(goToPrevSceneButton, false);
            Show(goToNextSceneButton, false);
            prevSceneButtonObjects?.SetActive(false);
            nextSceneButtonObjects?.SetActive(false);
            return;
        }
        var prev = sceneIndex != 0;
        Show(goToPrevSceneButton, prev);
        prevSceneButtonObjects?.SetActive(prev && !disableHalo && sceneIndex - 1 >= haloSceneIndex);
        var next = sceneIndex + 1 != sceneCount;
        Show(goToNextSceneButton, next);
        nextSceneButtonObjects?.SetActive(next && !disableHalo && haloSceneIndex >= sceneIndex + 1);
    }

    private static void Show(Button? b, bool on) => b?.gameObject.SetActive(on);

    protected override void OnDestroy()
    {
        if (initialized) settingsManager.UpdateValue(IndexKey, sceneIndex);
        // The camera is shared by every scene; the next one expects it at the centre.
        runtime.Camera.Position = Vector2.Zero;
    }
}
