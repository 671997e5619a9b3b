/*
 * Caches the scene's CameraController for GameManager and searches the scene again only when none
 * is held or the held one is destroyed.
 */
#nullable enable

using Engine.SceneGraph;
using Game.World;

namespace Game.Logic;

public partial class GameManager
{
    private CameraController? _cam;

    // The game scene's camera controller, found once.
    public CameraController? Cam
    {
        get
        {
            if (_cam == null || _cam.IsDestroyed) _cam = SceneObject.FindObjectOfType<CameraController>();
            return _cam;
        }
    }
}
