/*
 * Finds the scene's GridGraph and rescans it on request.
 */
#nullable enable

using Engine.Navigation;
using Engine.SceneGraph;

namespace Game.World;

// The scene's path-finding grid.
public class AStarManager
{
    private GridGraph? _aStarPath;

    public GridGraph? Graph => Component.IsAlive(_aStarPath!) ? _aStarPath : null;

    public void Init() => _aStarPath = SceneObject.FindObjectOfType<GridGraph>();

    public void MapScan()
    {
        // A destroyed graph is looked up again first; if none is found, nothing is scanned.
        if (!Component.IsAlive(_aStarPath!)) Init();
        _aStarPath?.Scan();
    }
}
