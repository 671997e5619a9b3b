/*
 * Holds text ids whose values are their own names, taken with nameof, so renaming a member also
 * changes the id that is looked up and the localised texts must follow.
 */
#nullable enable

namespace Game.Ui.Popups;

// Text ids of the account and settings views that the shared id list does not hold.
public static class AccountTextIds
{
    public const string UI_CLOUD_SAVE_FAILED = nameof(UI_CLOUD_SAVE_FAILED);
    public const string UI_CLOUD_LOAD_FAILED = nameof(UI_CLOUD_LOAD_FAILED);
    /// <summary>
    /// Shown when reading the cloud copy's date throws, so that a failed read is not taken for a
    /// missing copy.
    /// </summary>
    public const string UI_CLOUD_READ_FAILED = nameof(UI_CLOUD_READ_FAILED);
    public const string UI_CLOUD_NOT_CONNECTED = nameof(UI_CLOUD_NOT_CONNECTED);
    public const string UI_SETTING_ON = nameof(UI_SETTING_ON);
    public const string UI_SETTING_OFF = nameof(UI_SETTING_OFF);
    public const string UI_SETTING_BGM = nameof(UI_SETTING_BGM);
    public const string UI_SETTING_SFX = nameof(UI_SETTING_SFX);
    public const string UI_SETTING_VIDEO_PAGE = nameof(UI_SETTING_VIDEO_PAGE);
    public const string UI_SETTING_PHOTO_PAGE = nameof(UI_SETTING_PHOTO_PAGE);
    public const string UI_SETTING_RECOMMENDED_GAMES = nameof(UI_SETTING_RECOMMENDED_GAMES);
    public const string UI_SETTING_DEVELOPER = nameof(UI_SETTING_DEVELOPER);
    public const string UI_CLOUD_SIGN_IN_DESC = nameof(UI_CLOUD_SIGN_IN_DESC);
    /// <summary>
    /// Used as a format string: {0} receives the last write time of the local save file.
    /// </summary>
    public const string UI_CLOUD_LOCAL_DATE = nameof(UI_CLOUD_LOCAL_DATE);
    public const string UI_CLOUD_CANCEL_BTN = nameof(UI_CLOUD_CANCEL_BTN);
    public const string UI_GAME_QUIT_CANCEL = nameof(UI_GAME_QUIT_CANCEL);
    public const string UI_CHEAT_TITLE = nameof(UI_CHEAT_TITLE);
    public const string UI_CHEAT_TUTORIAL_CLEAR = nameof(UI_CHEAT_TUTORIAL_CLEAR);
}
