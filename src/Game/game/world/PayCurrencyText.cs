#nullable enable

using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Vocabulary;

namespace Game.World;

// The coin text that rises from a paying customer.
public class PayCurrencyText : BaseObject
{
    private Text? _currencyText;
    private SortingGroup _sortingGroup = null!;

    public string? Value => _currencyText?.Value;

    public override bool Init()
    {
        if (!base.Init()) return false;
        // The text's own world canvas sets its draw order (a sorting group on the same object as a
        // canvas would draw the canvas inside itself).
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null) canvas.SortingOrder = SortingOrderLayers.PAY_CURRENCY_TEXT;
        else
        {
            _sortingGroup = SceneObject.GetOrAddComponent<SortingGroup>();
            _sortingGroup.SortingOrder = SortingOrderLayers.PAY_CURRENCY_TEXT;
        }
        _currencyText = SceneObject.GetComponentInChildren<Text>(true);
        return true;
    }

    public void SetInfo(Vector2 pos, double amount, Transform parent)
    {
        Init();
        if (_currencyText != null)
        {
            _currencyText.FontSize = 5;
            _currencyText.Color = new Color(1, 1, 1, 1);
            _currencyText.Value = "<sprite=0>" + amount.ToString(CultureInfo.CurrentCulture);
        }
        var t = SceneObject.Transform;
        t.Position = new Vector3(pos.X, pos.Y + 1.5f, 0);
        Tweens.Sequence()
            .Append(t.TweenMove(new Vector3(pos.X, pos.Y + 2.5f, 0), 0.7f).SetEase(Ease.OutSine))
            .SetTarget(this)
            .OnComplete(() => Managers.Resource.Destroy(SceneObject));
    }
}
