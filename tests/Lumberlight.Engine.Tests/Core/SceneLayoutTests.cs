/*
 * Makes one change to a small scene per test case and checks that both the result of a walk and
 * the scene's LayoutVersion differ afterwards. The version is first shown to hold still over
 * frames in which nothing changes, so the later difference must come from the change. Walk stands
 * for a caller that would reuse its result while the version stays the same.
 */
namespace Lumberlight.Engine.Tests.Core;

/// <summary>
/// The scene's layout version lets a caller keep what a walk over the scene found: every change that the walk
/// could see must move it.
/// </summary>
public sealed class SceneLayoutTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component
    {
    }

    // The walk the built-in player makes: the markers on active objects, depth first from every active root.
    private List<Marker> Walk()
    {
        var found = new List<Marker>();
        foreach (var root in _host.Scene.RootObjects)
        {
            // An inactive root rules out its whole tree: as long as C is inactive, the marker on D
            // isn't found.
            if (root.activeInHierarchy)
            {
                root.GetComponentsInChildren(found);
            }
        }

        return found;
    }

    /// <summary>
    /// Each text has to match a case in the switch below. One without a case would change nothing
    /// and fail at the comparison of the walks.
    /// </summary>
    [Theory]
    [InlineData("create an object with a marker")]
    [InlineData("add a marker to an object")]
    [InlineData("destroy a marker")]
    [InlineData("destroy an object")]
    [InlineData("destroy a root")]
    [InlineData("deactivate a parent")]
    [InlineData("activate a parent")]
    [InlineData("move an object under an inactive parent")]
    [InlineData("move an object out from under an inactive parent")]
    [InlineData("move an object to the end of its siblings")]
    [InlineData("instantiate a template")]
    public void Every_change_a_walk_can_see_moves_the_layout_version(string change)
    {
        var a = new GameObject("A");
        var b = new GameObject("B", a.transform);
        var marker = b.AddComponent<Marker>();
        new GameObject("B2", a.transform).AddComponent<Marker>();
        var c = new GameObject("C");
        var d = new GameObject("D", c.transform);
        d.AddComponent<Marker>();
        // Leaves B and B2 as the result of the first walk; D is hidden by its parent and the
        // template is outside the scene.
        c.SetActive(false);
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<Marker>();
        // Lets the new objects go through their first frames before the version is read.
        _host.RunFrames(2);

        var before = Walk();
        var version = _host.Scene.LayoutVersion;
        _host.RunFrames(2);
        Assert.Equal(version, _host.Scene.LayoutVersion); // frames that change nothing leave it standing

        switch (change)
        {
            case "create an object with a marker": new GameObject("E").AddComponent<Marker>(); break;
            case "add a marker to an object": a.AddComponent<Marker>(); break;
            case "destroy a marker": EngineObject.Destroy(marker); break;
            case "destroy an object": EngineObject.Destroy(b); break;
            case "destroy a root": EngineObject.Destroy(a); break;
            case "deactivate a parent": a.SetActive(false); break;
            case "activate a parent": c.SetActive(true); break;
            case "move an object under an inactive parent": b.transform.SetParent(c.transform); break;
            case "move an object out from under an inactive parent": d.transform.SetParent(null); break;
            case "move an object to the end of its siblings":
                // Detaching first makes B come back as A's last child. The walk then finds B2, B
                // in place of B, B2: the same markers in another order.
                b.transform.SetParent(null);
                b.transform.SetParent(a.transform);
                break;
            case "instantiate a template": EngineObject.Instantiate(template); break;
        }

        _host.RunFrame(0.016f); // destructions take effect at the end of the frame
        // The lists are compared element by element, order included. This proves that the walk
        // could see the change, which is what obliges the version to move.
        Assert.NotEqual(before, Walk());
        Assert.NotEqual(version, _host.Scene.LayoutVersion);
    }
}
