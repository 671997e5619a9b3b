#nullable enable

using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;

namespace Game.Ui.Hud;

// Sets the camera zoom between 5 and 25 and keeps it in the save.
public class UI_CameraZoomSlider : UI_Base
{
    public enum Sliders { ZoomSlider }

    private float _maxZoom = 25f;
    private float _minZoom = 5f;
    private bool _listening;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindSlider(typeof(Sliders));
        return true;
    }

    public void SetInfo()
    {
        var slider = GetSlider((int)Sliders.ZoomSlider);
        if (slider != null && !_listening)
        {
            slider.OnValueChanged.AddListener(OnValueChanged);
            _listening = true;
        }
        _maxZoom = 25f;
        _minZoom = 5f;
        Managers.Game?.Cam?.SetWheelZoomHandler(ZoomBy);
        RefreshSliderValue();
    }

    // Writes the slider without notifying, so its own change never re-enters the handler.
    public void RefreshSliderValue()
    {
        float zoom = Managers.Game.CameraZoom;
        Managers.Game?.Cam?.SetPinchCamera(zoom);
        GetSlider((int)Sliders.ZoomSlider)?.SetValueWithoutNotify((zoom - _minZoom) / (_maxZoom - _minZoom));
    }

    // The mouse wheel moves the knob, so the wheel's zoom takes the slider's own path into the save.
    public void ZoomBy(float delta)
    {
        float zoom = Math.Clamp(Managers.Game.CameraZoom + delta, _minZoom, _maxZoom);
        var slider = GetSlider((int)Sliders.ZoomSlider);
        if (slider != null && slider.IsActiveAndEnabled) slider.Value = (zoom - _minZoom) / (_maxZoom - _minZoom);
        else OnValueChanged((zoom - _minZoom) / (_maxZoom - _minZoom));
    }

    private void OnValueChanged(float value)
    {
        Managers.Game.CameraZoom = _minZoom + (_maxZoom - _minZoom) * value;
        RefreshSliderValue();
    }
}

// The tutorial's pointing hand above a staff member.
public class UI_HandIndicator : UI_Base
{
    public void ShowHideIndicator(bool isShow) => SceneObject.SetActive(isShow);
}

// Marks a staff member's "can be upgraded" notice object.
public class UI_UpgradeNoticeInGame : Component
{
}
