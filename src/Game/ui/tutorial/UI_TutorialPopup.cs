/*
 * Types a line out with one routine that moves _index through _text, a character per wait.
 * ShowTutorialText looks the line up and hands it to ShowText, which resets the state and starts
 * the routine. A Next press, a new line or disabling the popup stops that routine, and a callback
 * not yet run is dropped.
 */
#nullable enable

using System.Collections;
using Engine.Routines;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Tutorial;

// The tutorial's line of text, typed out letter by letter; Next first completes the line, then moves
// the tutorial on.
public class UI_TutorialPopup : UI_Popup
{
    public enum Texts { DescriptionText, NextText }
    public enum Buttons { NextBtn }

    public const float START_SECOND_PER_CHAR = 0.03f;
    private const float HoldSeconds = 1.5f;

    private string _text = "";
    private Action? _onTextEndCallback;
    private int _index;
    private Routine? _coShowText;
    private float _secondPerCharacter = START_SECOND_PER_CHAR;

    public string FullText => _text;
    public int ShownLength => _index;
    /// <summary>
    /// Stays true through the hold after the last letter, because the routine is still waiting
    /// then.
    /// </summary>
    public bool IsTyping => _coShowText != null && !_coShowText.IsDone;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.NextBtn)?.SceneObject, OnClickNextBtn);
        return true;
    }

    public void SetInfo() { }

    /// <summary>
    /// An unknown id, or a row without a text id, shows an empty line instead of throwing.
    /// </summary>
    public void ShowTutorialText(int templateId)
    {
        string text = Managers.Data.TutorialDic.TryGetValue(templateId, out var row) && !string.IsNullOrEmpty(row.DescriptionTextId)
            ? Managers.Locale.GetLocaleString(row.DescriptionTextId)
            : "";
        ShowText(text, null);
    }

    /// <summary>
    /// The old routine must stop before the new one starts, or both would advance the same _index.
    /// </summary>
    public void ShowText(string text, Action? onTextEndCallback)
    {
        Init();
        _text = text ?? "";
        _index = 0;
        _secondPerCharacter = START_SECOND_PER_CHAR;
        _onTextEndCallback = onTextEndCallback;
        var next = GetText((int)Texts.NextText);
        if (next != null) next.Value = Managers.Locale.GetLocaleString("UI_TUTORIAL_NEXT_BTN");
        SetDescription("");
        StopTyping();
        _coShowText = StartRoutine(CoShowText());
    }

    /// <summary>
    /// Ten letters take about 0.3 s, then the 1.5 s hold, so the callback comes after about 1.8 s.
    /// An empty line goes straight to the hold.
    /// </summary>
    private IEnumerator CoShowText()
    {
        while (_index < _text.Length)
        {
            _index++;
            // The rest of the line is laid out but not drawn, so the words keep their final lines as
            // they type instead of jumping down when they no longer fit.
            SetDescription(_index < _text.Length ? _text[.._index] + "<color=#00000000>" + _text[_index..] + "</color>" : _text);
            yield return new WaitSeconds(_secondPerCharacter);
        }
        SetDescription(_text);
        yield return new WaitSeconds(HoldSeconds);
        _onTextEndCallback?.Invoke();
    }

    /// <summary>
    /// During the hold _index already equals the length, so a press moves on at once.
    /// </summary>
    public void OnClickNextBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        StopTyping();
        if (_index >= _text.Length)
        {
            Managers.Tutorial.ShowNextTutorial();
            return;
        }
        _index = _text.Length;
        SetDescription(_text);
    }

    private void StopTyping()
    {
        if (_coShowText != null) StopRoutine(_coShowText);
        _coShowText = null;
    }

    private void SetDescription(string value)
    {
        var t = GetText((int)Texts.DescriptionText);
        if (t != null) t.Value = value;
    }

    /// <summary>
    /// _index survives, so a line cut off halfway can still be completed with Next.
    /// </summary>
    public override void OnDisable() => StopTyping();
}
