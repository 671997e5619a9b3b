#nullable enable

using Game.Framework;
using Game.Framework.Ui;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// A lasting banner while progress is not being saved ("Progress is not being saved: the disk is
// full"). It follows GameManager.SaveProblem every frame and hides itself once saving works again.
public class UI_SaveNotice : UI_Base
{
    public enum GameObjects { SaveNoticePanel }
    public enum Texts { SaveNoticeText }

    private ESaveProblem _shown = (ESaveProblem)(-1);

    public bool IsShown => GetObject((int)GameObjects.SaveNoticePanel)?.ActiveSelf == true;
    public string? ShownText => GetText((int)Texts.SaveNoticeText)?.Value;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindText(typeof(Texts));
        Refresh();
        return true;
    }

    public override void OnUpdate() => Refresh();

    private void Refresh()
    {
        ESaveProblem problem = Managers.Game?.SaveProblem ?? ESaveProblem.None;
        if (problem == _shown) return;
        _shown = problem;
        GetObject((int)GameObjects.SaveNoticePanel)?.SetActive(problem != ESaveProblem.None);
        if (problem == ESaveProblem.None) return;
        var text = GetText((int)Texts.SaveNoticeText);
        if (text != null) text.Value = NoticeText(problem);
    }

    // The localised notice with its reason; the English words when the texts are not loaded.
    public static string NoticeText(ESaveProblem problem)
    {
        string notice = Localised(TextTempateIds.UI_SAVE_OFF_NOTICE) ?? "Progress is not being saved: {0}";
        string reason = Localised(SaveProblems.TextId(problem)) ?? SaveProblems.Describe(problem);
        return notice.Replace("{0}", reason, StringComparison.Ordinal);
    }

    private static string? Localised(string id)
    {
        try
        {
            string? text = Managers.Locale?.GetLocaleString(id);
            return string.IsNullOrEmpty(text) ? null : text;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }
}
