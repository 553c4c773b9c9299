/*
 * Checks the scene tree: how active state and transforms pass from parent to child, how components
 * are looked up, and which parent links are refused. Each test builds its own small tree in a new
 * scene and asks the objects directly. No frame is ever stepped, so the results must be right as
 * soon as a property is set.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Engine.Tests;

public class HierarchyTests
{
    /// <summary>
    /// Two empty component types, used only to tell lookups by type apart.
    /// </summary>
    private sealed class A : Component;
    private sealed class B : Component;

    /// <summary>
    /// ActiveInHierarchy combines an object's own flag with those of its ancestors, while
    /// ActiveSelf keeps the own flag alone. That is why the grandchild, switched off itself, stays
    /// inactive when the parent returns.
    /// </summary>
    [Fact]
    public void An_inactive_parent_makes_its_children_inactive_until_it_is_active_again()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var grandchild = scene.CreateObject("grandchild", child);
        grandchild.SetActive(false);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);
    }

    /// <summary>
    /// Left out are the B, the disabled A and the A whose own object is active but sits under a
    /// hidden parent.
    /// </summary>
    [Fact]
    public void Active_walks_the_enabled_components_of_a_type_on_active_objects_in_scene_order()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var first = scene.CreateObject("first");
        var a1 = first.AddComponent<A>();
        first.AddComponent<B>();
        first.AddComponent<A>().Enabled = false;
        var a2 = first.AddComponent<A>();
        var hidden = scene.CreateObject("hidden");
        scene.CreateObject("inside hidden", hidden).AddComponent<A>();
        hidden.SetActive(false);
        scene.CreateObject("empty");
        var a3 = scene.CreateObject("child of first", first).AddComponent<A>();

        var seen = new List<A>();
        foreach (var a in scene.Active<A>())
            seen.Add(a);

        Assert.Equal([a1, a2, a3], seen);
    }

    [Fact]
    public void World_position_and_rotation_go_through_the_parents()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var parent = scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = 2;
        var child = scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The quarter turn about y takes the local (0, 0, 1) to (1, 0, 0), the scale makes it (2,
        // 0, 0), and the parent's position brings it to (3, 0, 0).
        var p = child.Position;
        Assert.Equal(3f, p.X, 5);
        Assert.Equal(0f, p.Z, 5);
        Assert.Equal(2f, child.Scale);

        // Setting a world position must store a local one, here (0, 0.5, 0) under the scale of 2.
        // Moving the parent afterwards therefore carries the child along to (0, 1, 0).
        child.Position = new Vector3(1, 1, 0);
        Assert.Equal(new Vector3(1, 1, 0), Round(child.Position));
        parent.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector3(0, 1, 0), Round(child.Position));
    }

    /// <summary>
    /// Takes off the rounding error left by the rotation, so that vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    [Fact]
    public void Components_are_found_by_type()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var o = scene.CreateObject("o");
        var a = o.AddComponent<A>();
        Assert.Same(a, o.GetComponent<A>());
        // A lookup by base class finds derived components too.
        Assert.Same(a, o.GetComponent<Component>());
        Assert.Null(o.GetComponent<B>());
        Assert.Throws<MissingComponentException>(() => o.Require<B>());
    }

    /// <summary>
    /// World position is worked out through the parents, so a loop among them would have no end.
    /// </summary>
    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
