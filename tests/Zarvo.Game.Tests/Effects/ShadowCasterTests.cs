/*
 * Checks that the static list of shadow casters holds the active ones in the order of their
 * activation, and that it empties with the scene. Being static, the list outlives a scene, so
 * entries left behind would show up in the next one.
 */
using Zarvo.Engine;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Tests.Effects;

public sealed class ShadowCasterTests : GameTestBase
{
    private static ShadowCaster Caster(string name) => new GameObject(name).AddComponent<ShadowCaster>();

    private static string[] Names() => ShadowCaster.Items.Select(c => c.Name).ToArray();

    [Fact]
    public void Casters_are_listed_in_activation_order_while_active()
    {
        var a = Caster("A");
        var b = Caster("B");
        var c = Caster("C");
        Assert.Equal(["A", "B", "C"], Names());

        a.GameObject.SetActive(false);
        Assert.Equal(["B", "C"], Names());

        // Coming back puts it behind the others: it is activated last.
        a.GameObject.SetActive(true);
        // Disabling the component alone is enough to leave the list; its object stays active.
        b.Enabled = false;
        Assert.Equal(["C", "A"], Names());

        EngineObject.Destroy(c.GameObject);
        Frames(1);
        Assert.Equal(["A"], Names());
    }

    [Fact]
    public void A_disposed_scene_leaves_no_caster_behind()
    {
        Caster("A");
        Caster("B");

        Scene.Dispose();

        Assert.Empty(ShadowCaster.Items);
    }
}
