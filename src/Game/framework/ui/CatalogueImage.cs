#nullable enable

using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Framework.Ui;

// Gives an image its sprite from the asset cache by key. Until the sprite is cached (the title is
// drawn while the preload runs) and when it never is, the image is a plain rectangle of the
// fallback colour.
public class CatalogueImage : Behaviour
{
    public string Key { get; set; } = null!;
    public Color Fallback { get; set; } = Color.White;
    // The image's colour once the sprite is there.
    public Color SpriteColor { get; set; } = Color.White;

    public bool Resolved { get; private set; }

    public override void OnCreate() => Apply();

    // A view shown after the preload gets its sprite in the frame it appears.
    public override void OnEnable() { if (IsActiveAndEnabled) Apply(); }

    public override void OnUpdate() => Apply();

    private void Apply()
    {
        var image = SceneObject.GetComponent<Image>();
        if (image == null || string.IsNullOrEmpty(Key))
        {
            Enabled = false;
            return;
        }
        var resources = Managers.Resource;
        var sprite = resources?.Load<Sprite>(Key);
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.Color = SpriteColor;
            Resolved = true;
            Enabled = false;
            return;
        }
        if (image.Sprite == null) image.Color = Fallback;
        // Nothing will come once the preload is over.
        if (resources == null || resources.IsPreloadFinished) Enabled = false;
    }
}
