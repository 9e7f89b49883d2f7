/*
 * Checks how scene objects and components are found by name, path, tag, type and child index, and
 * how those lookups answer once objects are deactivated, moved or destroyed. xUnit makes a new
 * instance for each test case, so the constructor builds the same small hierarchy on a new rig and
 * Dispose releases it. Tests change that hierarchy through the fields and compare by reference,
 * because two objects share the path Canvas/Panel.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine.Core;

public sealed class LookupTests : IDisposable
{
    private readonly EngineRig _rig = new();
    private SceneObject _canvas = null!;
    private SceneObject _panel = null!;
    private SceneObject _hiddenPanel = null!;
    private SceneObject _button = null!;

    public LookupTests()
    {
        _rig.LoadScene(rt =>
        {
            _canvas = _rig.Create("Canvas");
            // Created before the active Panel, with the same name and tag, so it comes first among
            // the siblings. A lookup that forgot to skip inactive objects would return this one
            // and fail the test.
            _hiddenPanel = _rig.Create("Panel", _canvas);
            _hiddenPanel.Tag = "Menu";
            _rig.Create("Button", _hiddenPanel);
            // The Button inside gets no SetActive call of its own. It is inactive through its
            // parent alone, so a search for "Button" has to look at the ancestors too.
            _hiddenPanel.SetActive(false);
            _panel = _rig.Create("Panel", _canvas);
            _panel.Tag = "Menu";
            _button = _rig.Create("Button", _panel);
            _button.Tag = "Menu";
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A bare name matches at any depth, while a query with a slash is followed from a root object.
    /// "Panel/Button" therefore finds nothing, as Panel is not a root; a leading slash changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Button", "Canvas/Panel/Button")]
    [InlineData("Canvas/Panel", "Canvas/Panel")]
    [InlineData("Canvas/Panel/Button", "Canvas/Panel/Button")]
    [InlineData("/Canvas/Panel/Button", "Canvas/Panel/Button")]
    [InlineData("Panel/Button", null)]
    [InlineData("Nothing", null)]
    public void FindByNameOrPathSeesActiveObjectsOnly(string query, string? expectedPath)
    {
        var found = _rig.Runtime.Find(query);
        Assert.Equal(expectedPath, found?.Path);
        if (found != null)
        {
            Assert.True(found.ActiveInHierarchy);
        }
    }

    [Fact]
    public void APathThroughAnInactiveObjectFindsNothingUnlessInactiveOnesAreAskedFor()
    {
        // Both Panels are now inactive, so the active-only lookups have no candidate left. With
        // inactive ones included, the first sibling wins, which is _hiddenPanel.
        _panel.SetActive(false);
        Assert.Null(_rig.Runtime.Find("Canvas/Panel/Button"));
        Assert.Null(_rig.Runtime.FindPath("Canvas/Panel", includeInactive: false));
        Assert.Same(_hiddenPanel, _rig.Runtime.FindPath("Canvas/Panel", includeInactive: true));
    }

    [Fact]
    public void TagLookupsReturnActiveObjectsInHierarchyOrder()
    {
        Assert.Same(_panel, _rig.Runtime.FindWithTag("Menu"));
        // Hierarchy order puts a parent before its child. The hidden panel carries the same tag
        // but is left out.
        Assert.Equal([_panel, _button], _rig.Runtime.FindAllWithTag("Menu"));
        Assert.Null(_rig.Runtime.FindWithTag("Player"));
        Assert.Empty(_rig.Runtime.FindAllWithTag("Player"));
        Assert.True(_button.CompareTag("Menu"));
    }

    [Fact]
    public void ComponentLookupsHonourActiveAndEnabled()
    {
        // Three cases in hierarchy order: an enabled component on an inactive object, a disabled
        // one on an active object, and an enabled one on that same active object.
        var hidden = _rig.Record(_hiddenPanel, "Hidden");
        var off = _rig.Record(_button, "Off");
        off.Enabled = false;
        var on = _rig.Record(_button, "On");

        // Runtime-wide lookups skip disabled components as well as inactive objects, so just "On"
        // remains.
        Assert.Same(on, _rig.Runtime.FindObjectOfType<Recorder>());
        Assert.Equal([on], _rig.Runtime.FindObjectsOfType<Recorder>());
        Assert.Equal([hidden, off, on], _rig.Runtime.FindObjectsOfType<Recorder>(includeInactive: true));

        // Lookups that start from an object filter by active state alone, so the disabled "Off" is
        // still returned, unlike in the runtime-wide search above.
        Assert.Same(off, _canvas.GetComponentInChildren<Recorder>());
        Assert.Same(hidden, _canvas.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal([off, on], _canvas.GetComponentsInChildren<Recorder>());
        Assert.Equal([hidden, off, on], _canvas.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(off, _button.GetComponentInParent<Recorder>());
        // The upward search covers the object itself and its ancestors. _canvas has no recorder
        // and no parent, and those below it do not count.
        Assert.Null(_canvas.GetComponentInParent<Recorder>());
        Assert.Equal([off, on], _button.GetComponents<Recorder>());
        Assert.True(_button.TryGetComponent<Recorder>(out var first) && first == off);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndAreReachedByIndex()
    {
        var t = _canvas.Transform;
        Assert.Equal(2, t.ChildCount);
        Assert.Same(_hiddenPanel.Transform, t.GetChild(0));
        Assert.Same(_panel.Transform, t.GetChild(1));
        Assert.Equal(1, _panel.Transform.GetSiblingIndex());

        _hiddenPanel.Transform.SetAsLastSibling();
        Assert.Same(_panel.Transform, t.GetChild(0));
        // The path is relative to _canvas. _panel is now the first child, so _button is the match
        // whether or not inactive children are considered.
        Assert.Same(_button, _canvas.FindChild("Panel/Button"));
    }

    [Fact]
    public void ADestroyedObjectCountsAsNone()
    {
        var r = _rig.Record(_button, "B");
        _rig.Runtime.Destroy(_panel);
        // The checks follow a full step, so they say nothing about the state between Destroy and
        // the end of that frame.
        _rig.Step();

        Assert.False(_panel.Exists());
        Assert.False(_button.Exists());
        Assert.False(r.Exists());
        Assert.False(_button.Transform.Exists());
        // The cast gives the null literal a type for the call, and Exists answers false for null
        // instead of throwing.
        Assert.False(((SceneObject?)null).Exists());
        Assert.True(_canvas.Exists());
        Assert.Equal(1, _canvas.Transform.ChildCount);
        Assert.Null(_rig.Runtime.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(_rig.Runtime.Find("Button"));
        // The hidden panel still exists with this tag, and is the one child counted above, but it
        // is inactive.
        Assert.Empty(_rig.Runtime.FindAllWithTag("Menu"));
        Assert.Throws<InvalidOperationException>(() => _panel.AddComponent(new Recorder(_rig.Events, "X")));
    }

    [Fact]
    public void ReparentingARootMakesItAChildOnlyAndUnparentingMakesItARootAgain()
    {
        var loose = _rig.Create("Loose");
        loose.Tag = "Loose";
        loose.Transform.SetParent(_panel.Transform);

        // An object left among the roots after being parented would be met twice in the walk, so a
        // single result matters here.
        Assert.Single(_rig.Runtime.FindAllWithTag("Loose"));
        Assert.DoesNotContain(loose, _rig.Runtime.ActiveScene.Roots);
        Assert.Equal("Canvas/Panel/Loose", _rig.Runtime.Find("Loose")!.Path);

        _button.Transform.SetParent(null);
        Assert.Contains(_button, _rig.Runtime.ActiveScene.Roots);
        Assert.Same(_button, _rig.Runtime.Find("Button"));

        // Both go with the scene they belong to.
        _rig.Record(loose, "Loose");
        _rig.Record(_button, "Button");
        _rig.Runtime.Scenes.Registry.Register(new SceneDefinition(1, "Next", _ => { }));
        _rig.Runtime.Scenes.Load(1);
        _rig.Step();
        Assert.True(loose.IsDestroyed);
        Assert.True(_button.IsDestroyed);
        // This overload counts entries equal to the given string. Other events may be in the list,
        // but a second Destroyed for the same label would fail.
        Assert.Single(_rig.Events, "Loose:Destroyed");
        Assert.Single(_rig.Events, "Button:Destroyed");
    }

    /// <summary>
    /// The two values just outside the range; 31, the highest allowed, is set in the next test.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayersOutsideZeroToThirtyOneAreRefused(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _canvas.Layer = layer);
    }

    [Fact]
    public void LayerNameAndTagAreKept()
    {
        _canvas.Layer = 31;
        _canvas.Name = "Root";
        Assert.Equal(31, _canvas.Layer);
        Assert.Equal("Untagged", _rig.Create("Fresh").Tag);
        Assert.Same(_canvas, _rig.Runtime.Find("Root"));
    }
}
