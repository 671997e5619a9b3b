using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Keeps the texts of a world-space canvas readable at every zoom: when the camera zooms out so far
/// that the smallest shown text would be drawn under <see cref="MinTextPixels"/> on screen, the canvas
/// grows around its pivot until it is not. Zoomed in, the canvas keeps its own scale.
/// </summary>
public sealed class ReadableScale : Behaviour
{
    /// <summary>The smallest on-screen size, in window pixels, of a text of this canvas.</summary>
    public float MinTextPixels { get; set; } = 11f;

    private Vector3 _baseScale;
    private bool _hasBase;
    private Text[] _texts = Array.Empty<Text>();

    /// <summary>The factor last applied over the canvas's own scale (1 when none).</summary>
    public float Boost { get; private set; } = 1f;

    public override void OnStart()
    {
        _texts = SceneObject.GetComponentsInChildren<Text>(includeInactive: true).ToArray();
        Capture();
    }

    private void Capture()
    {
        if (_hasBase) return;
        _baseScale = Transform.LocalScale;
        _hasBase = true;
    }

    public override void OnLateUpdate() => Apply();

    /// <summary>Sets the canvas scale for the current camera.</summary>
    public void Apply()
    {
        Capture();
        var cam = Camera.Main;
        if (cam == null) return;
        float smallest = float.MaxValue;
        foreach (var t in _texts)
        {
            if (t == null || t.IsDestroyed || !t.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.Value)) continue;
            smallest = MathF.Min(smallest, t.GetLayout().FontSize);
        }
        if (smallest == float.MaxValue || smallest <= 0f) return;
        // Pixels per canvas unit at the canvas's own scale.
        float parent = Transform.Parent != null ? Transform.Parent.LossyScale.X : 1f;
        float pixels = smallest * MathF.Abs(_baseScale.X * parent) * cam.PixelsPerUnit;
        Boost = pixels >= MinTextPixels || pixels <= 0f ? 1f : MinTextPixels / pixels;
        var wanted = _baseScale * Boost;
        wanted.Z = _baseScale.Z;
        if (Transform.LocalScale != wanted) Transform.LocalScale = wanted;
    }
}
