/*
 * Prints the draw items that appear once a customer's pay gauge is shown, by collecting the render
 * list before and after and writing out the items with new corners; the result is read from the
 * console.
 */
using System.Numerics;
using Engine;
namespace Game.Tests;
public class DebugTmp : WorldTest
{
    [Fact]
    public void Dbg()
    {
        StartWorld(openCount: 2, cap: 5);
        var c = Pool.CreateCustomer(new Vector3(-20.25f, -2f, 0), 2);
        Game.Cam.LookAt(new Vector2(-20.25f, -2f));
        Host.Step();
        var l0 = new RenderCollector().Collect();
        var before = new HashSet<string>();
        // Corner positions act as the identity of an item, so one that moves between the two steps
        // is also printed as new.
        for (int i = 0; i < l0.Count; i++) before.Add($"{l0[i].TopLeft}{l0[i].BottomRight}");
        c.PaidGauge.ShowPayGauge();
        c.PaidGauge.StartPayGauge(10, null);
        Host.Step();
        var l = new RenderCollector().Collect();
        for (int i = 0; i < l.Count; i++)
            if (!before.Contains($"{l[i].TopLeft}{l[i].BottomRight}"))
                Console.WriteLine($"NEW {l[i].Kind} {l[i].TopLeft} {l[i].BottomRight} col={l[i].Color}");
        var cp = Camera.Main.WorldToScreen(c.SceneObject.Transform.Position);
        Console.WriteLine($"NEW customer screen {cp} screen={Screen.Width}x{Screen.Height}");
    }
}
