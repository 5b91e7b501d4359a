namespace Kestrel.Engine.Tests.Core;

public class ActivationTests
{
    /// <summary>Adds a child to its object each time it is enabled, and counts its enables and disables.</summary>
    private sealed class Grower : Component
    {
        public int Enables, Disables;
        protected override void OnEnable() { Enables++; new GameObject("grown", GameObject.Transform).AddComponent<Counter>(); }
        protected override void OnDisable() => Disables++;
    }

    private sealed class Counter : Component
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Showing_and_hiding_reach_every_component_and_child_once_even_when_a_handler_changes_them()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var grower = root.AddComponent<Grower>();
        var child = new GameObject("child", root.Transform);
        var counters = new[] { root.AddComponent<Counter>(), child.AddComponent<Counter>(), new GameObject("deep", child.Transform).AddComponent<Counter>() };
        for (int i = 0; i < 3; i++) { root.SetActive(false); root.SetActive(true); }
        Assert.Equal(4, grower.Enables);
        Assert.Equal(3, grower.Disables);
        foreach (var c in counters) { Assert.Equal(4, c.Enables); Assert.Equal(3, c.Disables); }
        // Each grown child came up with its parent active and went down with the hides after it.
        var grown = root.GetComponentsInChildren<Counter>(true).Where(c => c.GameObject.Name == "grown").ToList();
        Assert.Equal(4, grown.Count);
        Assert.All(grown, g => Assert.True(g.Enables >= 1));
        Assert.Equal(new[] { 3, 2, 1, 0 }, grown.Select(g => g.Disables).OrderByDescending(d => d));
    }
}
