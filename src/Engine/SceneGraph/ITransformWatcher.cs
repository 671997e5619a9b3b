namespace Engine.SceneGraph;

/// <summary>
/// Something that keeps a transform's place (a spatial index, say) and must hear when it goes stale.
/// The transform calls it once per change, before its children are marked; it must not move anything.
/// </summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
