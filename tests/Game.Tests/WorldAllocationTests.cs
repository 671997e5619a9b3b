using Engine.Assets;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Framework;

namespace Game.Tests;

// The idle street runs for hours: what its frames allocate decides how often the runtime collects and
// how far its young generation grows. Allocation counts are exact on one thread, unlike time.
public class WorldAllocationTests : GameTest
{
    // Each frame held about 1.2 KB (hook labels, key sets, draw batches) before; the settled street now
    // holds under a tenth of that. The bound leaves room for the street's own events (a payment, a save).
    private const double MaxBytesPerFrame = 512;

    [Fact]
    public void A_settled_fresh_street_frame_with_its_draw_list_allocates_little()
    {
        GameApp.AutoStart = true;
        GameApp.Start(AssetCatalogue.Open(ShippedTablesTests.AssetsFolder));
        Assert.True(StepUntil(() => Scenes.ActiveScene.Name == "GameScene" && Managers.Map.StageTransition != null), "no game scene");
        var collector = new RenderCollector();
        void Frame()
        {
            Host.Step(1f / 60f);
            collector.Collect();
        }
        // Ten seconds to settle: the first customers come in and the code they run is compiled.
        for (int f = 0; f < 600; f++) Frame();
        const int Frames = 1200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++) Frame();
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        Assert.True(perFrame <= MaxBytesPerFrame, $"{perFrame:0} bytes per frame (at most {MaxBytesPerFrame:0})");
    }
}
