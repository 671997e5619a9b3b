#nullable enable

using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// What the daily reward and daily quest popups share: the close button, the count-down to the next
// local midnight and the stamp their day is counted from.
public abstract class UI_DailyPopup : UI_Popup
{
    public void OnClickCloseBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.UI.ClosePopupUI(this);
    }

    // Shows "<label> : h:mm:ss" until the coming local midnight and returns that midnight.
    protected static DateTime ShowTimeToMidnight(Text? text, string labelId, DateTime now)
    {
        var next = Util.GetMidNight(now);
        if (text != null) text.Value = Managers.Locale.GetLocaleString(labelId) + " : " + Util.GetTimeString_HMS(next - now);
        return next;
    }

    // True when the day counted from the stamp (read) is over: a local midnight has passed since it.
    // A stamp a day or more ahead of the clock is stored as now first, so the next day comes a day
    // later, not when the clock reaches the stamp.
    protected static bool IsNewDaySince(Func<DateTime> read, DateTime now, DateTime nextMidnight, string what, Action<DateTime> store)
    {
        // A clock put right after being set back moves the stamp up first.
        Managers.Game.ReadClock(now);
        DateTime stamp = read();
        if (TimeManager.CountsAsNow(stamp, now, what, TimeManager.DailyStampKeepLimit))
        {
            store(now);
            stamp = now;
        }
        return nextMidnight > Util.GetMidNight(stamp);
    }
}
