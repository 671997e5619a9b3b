/*
 * Plays short particle bursts on the HUD: one at each tap, and a congratulation burst on request.
 * The layer listens to EventSystem.Tapped and hands the tap position to its UI_TouchParticle. Both
 * burst components build their emitter with HudParticles.Make in Init and play it through
 * HudParticles.PlayAt, so Init must run before a burst can show particles. Each component reuses
 * its one emitter, so a new burst cuts off the one still running.
 */
#nullable enable

using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI.Events;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// A burst at every tap anywhere on the screen.
public class UI_TouchParticleLayer : UI_Base
{
    public enum GameObjects { UI_TouchParticle }

    private UI_TouchParticle? _touchParticle;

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
        // Removing the handler first keeps it subscribed once; a second subscription would restart
        // the burst twice per tap.
        EventSystem.Tapped -= HandleFingerTap;
        EventSystem.Tapped += HandleFingerTap;
        return true;
    }

    public void SetInfo() => _touchParticle?.HideTouchParticle();

    private void HandleFingerTap(TapEventData tap)
    {
        if (_touchParticle != null && Component.IsAlive(_touchParticle)) _touchParticle.ShowTouchParticle(tap.Position);
    }

    /// <summary>
    /// The event would otherwise keep a reference to the destroyed layer and go on calling it.
    /// </summary>
    public override void OnDestroy() => EventSystem.Tapped -= HandleFingerTap;
}

// The screen-space particle bursts of the overlay: one emitter, set up once, played from the start.
public static class HudParticles
{
    /// <summary>
    /// Reuses an emitter already on the object and overwrites its settings; clearing the bursts
    /// stops repeated calls from adding up. For the tap values (8, 520, 30, 0.4) it emits 8
    /// particles that live 0.28 to 0.4 s, at speeds of 312 to 520 and a gravity of -416.
    /// </summary>
    public static ParticleEmitter Make(SceneObject go, string spriteKey, Color color, int count, float speed, float size, float life)
    {
        var p = Util.GetOrAddComponent<ParticleEmitter>(go);
        p.InCanvas = true;
        p.MaxParticles = count * 3;
        p.Duration = life;
        p.Looping = false;
        p.Bursts.Clear();
        p.Bursts.Add(new Engine.Particles.ParticleBurst(0f, count));
        p.StartLifetime = new FloatRange(life * 0.7f, life);
        p.StartSpeed = new FloatRange(speed * 0.6f, speed);
        p.StartSize = new FloatRange(size * 0.7f, size);
        p.StartColor = color;
        p.Gravity = new Vector2(0, -speed * 0.8f);
        p.SizeOverLifetime = new FloatCurve((0f, 1f), (1f, 0.2f));
        // Full colour for the first 60% of a particle's life, then a fade to transparent.
        p.ColorOverLifetime = new ColorCurve((0f, Color.White), (0.6f, Color.White), (1f, new Color(1, 1, 1, 0)));
        p.Sprite = Managers.Resource?.Load<Sprite>(spriteKey)!;
        return p;
    }

    // Stops a running burst, shows the object at a screen point (the overlay canvas's space is screen
    // points) and plays it from the start.
    public static void PlayAt(SceneObject go, ParticleEmitter? particle, Vector2 pos)
    {
        if (particle != null && particle.IsPlaying) particle.Stop(clear: true);
        // Activation comes before Restart because the hide methods leave the object inactive.
        go.SetActive(true);
        go.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        particle?.Restart();
    }
}

public class UI_TouchParticle : UI_Base
{
    private ParticleEmitter? _particle;

    public ParticleEmitter? Particle => _particle;

    public override bool Init()
    {
        if (!base.Init()) return false;
        _particle = HudParticles.Make(SceneObject, "UI_Particle_Circle", new Color(1f, 0.96f, 0.75f, 1f), 8, 520f, 30f, 0.4f);
        return true;
    }

    public void ShowTouchParticle(Vector2 pos) => HudParticles.PlayAt(SceneObject, _particle, pos);

    public void HideTouchParticle()
    {
        _particle?.Stop(clear: true);
        SceneObject.SetActive(false);
    }
}

// The congratulation burst on the HUD.
public class UI_CongraParticle : UI_Base
{
    private ParticleEmitter? _particle;

    public override bool Init()
    {
        if (!base.Init()) return false;
        // Lifetimes run from 0.63 to 0.9 s, with room for 72 particles.
        _particle = HudParticles.Make(SceneObject, "UI_Particle_Star", new Color(1f, 0.89f, 0.48f, 1f), 24, 900f, 70f, 0.9f);
        return true;
    }

    public void ShowParticle(Vector2 pos) => HudParticles.PlayAt(SceneObject, _particle, pos);

    public void HideParticle()
    {
        _particle?.Stop(clear: true);
        SceneObject.SetActive(false);
    }
}
