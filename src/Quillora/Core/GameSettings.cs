namespace Quillora.Core;

/// <summary>
/// The content catalog of one edition: authored data loaded once per run and never changed afterwards,
/// apart from the lookup maps it builds when it loads. Field names are the catalog's JSON names.
/// </summary>
public sealed partial class GameSettings
{
    // Edition and text rendering
    public Language language;
    public string font = "";
    public string languageLetterPrefix = "";
    public string gameLogoText = "";
    public string letterSelectionText = "";

    // Letters and numbers
    public LetterSetting[] LetterSettings = [];
    /// <summary>
    /// Entry i must describe the number i; CheckStructure refuses the catalog otherwise.
    /// </summary>
    public NumberSetting[] numberSettings = [];
    /// <summary>
    /// Compared with the numeric UTF-16 code of a char in IsSpaceChar, so a code above 65535 would
    /// not match.
    /// </summary>
    public int[] spaceCharacterCodes = [];

    // Activities and menus
    public SceneSetting[] sceneSettings = [];
    public LetterOrderSetting[] letterOrderSettings = [];
    public string[] cabinTextures = [];
    public OtherAppInfo[] otherApps = [];

    // Navigation
    public string mainSceneName = "";
    /// <summary>
    /// When two rows share the same startScene and index, the earlier one hides the later.
    /// </summary>
    public SceneNavigation[] sceneNavigations = [];

    // Named texts
    public LocalizedText ExitDialogText = new();
    public LocalizedText ExitDialogYes = new();
    public LocalizedText ExitDialogNo = new();
    public LocalizedText SettingActionText = new();
    public LocalizedText WordToPicTextSize = new();
    public LocalizedText SpellingSceneSampleText = new();
    public LocalizedText ChildLockCaption = new();
    public LocalizedText OtherGamesCaption = new();
    public LocalizedText NumberText = new();
    public LocalizedText ExtraTimeCaption = new();
    public LocalizedText ExtraTimeDescription = new();
    public LocalizedText ShareScoreText = new();
    public LocalizedText ScoreText = new();
    public LocalizedText HighscoreText = new();

    // Named images
    public LocalizedImage ComingSoon = new();
    public LocalizedImage NinjaGameIcon = new();
    public LocalizedImage PoppingGameIcon = new();
    public LocalizedImage OtherGamesIcon = new();

    // Named transforms
    public LocalizedTransform LetterImageTransform = new();
    public LocalizedTransform RtlToLtrTransform = new();
    public LocalizedTransform OtherGamesIconTransform = new();
    public LocalizedTransform TimerTextTransform = new();
    public LocalizedTransform ScoreTextTransform = new();

    // Switches
    public bool enableChildLock;
    public bool enableAdvancedGamesScene;
    /// <summary>
    /// A switch is found by name only because OnLoad copies it into switchMap, as it does for these
    /// three.
    /// </summary>
    public bool enableOtherAppsScene;

    // Advertising
    public MonetizationMode monetizationMode;
    public int gameCountBetweenAdsCount;

    // Sharing and links
    public string facebookUrl = "";
    public string twitterUrl = "";
    public string shareSubject = "";
    public string shareBody = "";
    public string shareImage = "";
    public string shareGameScoreSubject = "";
    public string shareGameScoreBody = "";
    public string googlePlayBundleID = "";

    /// <summary>The makers' mail address for "Contact us"; empty: the action is not offered.</summary>
    public string contactAddress = "";

    /// <summary>A web page where the app is rated, for computers that cannot open the phone store's link; empty: none.</summary>
    public string storeUrl = "";

    // Rating screens
    public string ratingString = "";
    public string ratingConfirmationTopString = "";
    public string ratingConfirmationBottomStringAndroid = "";
    public string ratingConfirmationOkString = "";

    // Settings dialog
    public string settingActionFacebookText = "";
    public string settingActionTwitterText = "";
    public string settingActionShareText = "";
    public string settingActionContactText = "";
    public string settingActionMusicText = "";
    public int settingActionFontSize;

    // Sound
    public string balloonShakeSound = "";

    /// <summary>
    /// Every language except ENGLISH counts as right-to-left, so adding another left-to-right
    /// language means changing this test.
    /// </summary>
    public bool IsRtl => language != Language.ENGLISH;

    /// <summary>
    /// Computed on each read, so it follows the Android text and has no storage of its own.
    /// </summary>
    public string ratingConfirmationBottomString => ratingConfirmationBottomStringAndroid;
}
