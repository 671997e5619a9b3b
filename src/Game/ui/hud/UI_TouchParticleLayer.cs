using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

// A burst at every tap anywhere on the screen.
public class UI_TouchParticleLayer : UI_Base
{
    public enum GameObjects { UI_TouchParticle }

    private UI_TouchParticle _touchParticle;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        var go = GetObject((int)GameObjects.UI_TouchParticle);
        if (go != null)
        {
            _touchParticle = Util.GetOrAddComponent<UI_TouchParticle>(go);
            _touchParticle.Init();
            var group = go.GetComponent<SortingGroup>();
            if (group != null) group.SortingOrder = SortingOrderLayers.UI_PARTICLE;
        }
        EventSystem.Tapped -= HandleFingerTap;
        EventSystem.Tapped += HandleFingerTap;
        return true;
    }

    public void SetInfo() => _touchParticle?.HideTouchParticle();

    private void HandleFingerTap(TapEventData tap)
    {
        if (Component.IsAlive(_touchParticle)) _touchParticle.ShowTouchParticle(tap.Position);
    }

    public override void OnDestroy() => EventSystem.Tapped -= HandleFingerTap;
}

// A small screen-space burst: the object's child images fly out from the centre and fade.
public class ParticleBurst : Behaviour
{
    public float Radius { get; set; } = 90f;
    public float Duration { get; set; } = 0.45f;
    public bool IsPlaying { get; private set; }

    private readonly List<Tween> _tweens = new();

    public void Play()
    {
        Stop();
        IsPlaying = true;
        var pieces = Transform.Children.ToArray();
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            float angle = MathF.Tau * i / Math.Max(1, pieces.Length) + Rng.Range(-0.25f, 0.25f);
            float r = Radius * Rng.Range(0.7f, 1.15f);
            piece.LocalPosition = Vector3.Zero;
            piece.LocalScale = Vector3.One;
            _tweens.Add(piece.TweenLocalMove(new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0), Duration).SetEase(Ease.OutExpo));
            _tweens.Add(piece.TweenScale(0.2f, Duration).SetEase(Ease.InSine));
            var image = piece.SceneObject.GetComponent<Image>();
            if (image != null)
            {
                image.Color = image.Color.WithAlpha(1f);
                _tweens.Add(image.TweenFade(0f, Duration).SetEase(Ease.InSine));
            }
        }
        var done = Managers.Coroutine?.InvokeFunc(() => IsPlaying = false, Duration);
    }

    public void Stop()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
        IsPlaying = false;
    }

    public override void OnDestroy() => Stop();
}

public class UI_TouchParticle : UI_Base
{
    private ParticleBurst _particle;

    public override bool Init()
    {
        if (!base.Init()) return false;
        _particle = Util.GetOrAddComponent<ParticleBurst>(SceneObject);
        return true;
    }

    public void ShowTouchParticle(Vector2 pos) => ParticleAt(SceneObject, _particle, pos);

    public void HideTouchParticle()
    {
        _particle?.Stop();
        SceneObject.SetActive(false);
    }

    // Places the effect at a screen point (the overlay canvas's space is screen points) and plays it.
    internal static void ParticleAt(SceneObject go, ParticleBurst particle, Vector2 pos)
    {
        if (particle != null && particle.IsPlaying) particle.Stop();
        go.SetActive(true);
        go.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        particle?.Play();
    }
}

// The congratulation burst on the HUD.
public class UI_CongraParticle : UI_Base
{
    private ParticleBurst _particle;

    public override bool Init()
    {
        if (!base.Init()) return false;
        _particle = Util.GetOrAddComponent<ParticleBurst>(SceneObject);
        _particle.Radius = 220f;
        _particle.Duration = 0.8f;
        return true;
    }

    public void ShowParticle(Vector2 pos) => UI_TouchParticle.ParticleAt(SceneObject, _particle, pos);

    public void HideParticle()
    {
        _particle?.Stop();
        SceneObject.SetActive(false);
    }
}
