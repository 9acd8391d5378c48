/*
 * Checks when a destroyed object leaves a copy of its dropedEntity behind and when it must not:
 * during a restart, on quitting, without an interface or template, and while the scene unloads.
 * Make builds the dropping object and its template; a test then destroys the object, steps the
 * host and counts what Bones finds.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Combat;

public class DropAfterDeathTests
{
    static (DropAfterDeath drop, SceneObject template) Make(CombatTestScene s)
    {
        // Detached keeps the template out of the scene search, so Bones sees copies only.
        var template = new SceneObject("Bone", detached: true);
        var o = s.Host.Create("Boar", new Vector3(3, 0, 4));
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        var drop = o.AddComponent<DropAfterDeath>();
        drop.dropedEntity = template;
        // The component has to start before its object is destroyed.
        s.Host.Step();
        return (drop, template);
    }

    static int Bones() => Find.Components<Transform>().Count(t => t.Owner.Name.StartsWith("Bone"));

    [Fact]
    public void Destroyed_object_leaves_its_drop_in_place()
    {
        using var s = new CombatTestScene();
        var (drop, _) = Make(s);
        drop.Owner.Destroy();
        s.Host.Step();
        // The prefix match tolerates a copy whose name gained a suffix.
        var bone = Find.Components<Transform>().Single(t => t.Owner.Name.StartsWith("Bone"));
        Assert.Equal(new Vector3(3, 0, 4), bone.Position);
        Assert.Equal(90f, bone.EulerAngles.Y, 2);
    }

    [Fact]
    public void Killed_creature_leaves_its_drop()
    {
        using var s = new CombatTestScene();
        var player = s.MakePlayer();
        var boar = s.MakeNpc("Boar", hp: 5);
        boar.Owner.AddComponent<DropAfterDeath>().dropedEntity = new SceneObject("Bone", detached: true);
        s.Host.Step();
        // Goes through the normal death path instead of calling Destroy directly.
        boar.GetComponent<DmgTaker>()!.TakeDMG(10, player.GetComponent<DmgDealer>());
        s.Host.Step();
        Assert.Equal(1, Bones());
    }

    [Fact]
    public void No_drop_while_the_scene_restarts()
    {
        using var s = new CombatTestScene();
        var (drop, _) = Make(s);
        s.Gui!.isRestarting = true;
        drop.Owner.Destroy();
        s.Host.Step();
        Assert.Equal(0, Bones());
    }

    [Fact]
    public void No_drop_when_the_application_quits()
    {
        using var s = new CombatTestScene();
        var (drop, _) = Make(s);
        s.Host.Runtime.Quit();
        // Quitting only sets this flag; the Destroy that follows has to respect it.
        Assert.True(drop.isExit);
        drop.Owner.Destroy();
        s.Host.Step();
        Assert.Equal(0, Bones());
    }

    [Fact]
    public void No_drop_without_an_interface()
    {
        using var s = new CombatTestScene(gui: false);
        var (drop, _) = Make(s);
        drop.Owner.Destroy();
        s.Host.Step();
        Assert.Equal(0, Bones());
    }

    [Fact]
    public void No_drop_without_a_template()
    {
        using var s2 = new CombatTestScene();
        var o = s2.Host.Create("Boar");
        o.AddComponent<DropAfterDeath>();
        s2.Host.Step();
        o.Destroy();
        s2.Host.Step();
        Assert.Equal(0, Bones());
    }

    sealed class Ticker : Component
    {
        /// <summary>
        /// Static, because the test would hold no reference to an unwanted copy. It outlives a
        /// test, hence the reset below.
        /// </summary>
        public static int ticks;
        protected override void OnUpdate() => ticks++;
    }

    [Fact]
    public void Unloading_the_scene_drops_nothing()
    {
        using var s = new CombatTestScene();
        var (_, template) = Make(s);
        template.AddComponent<Ticker>();
        Ticker.ticks = 0;
        s.Host.Runtime.Scenes.ReloadActiveScene();
        // Several steps give a stray copy time to tick, even if it were gone again before Bones
        // counts.
        s.Host.Step(3);
        Assert.Equal(0, Bones());
        Assert.Equal(0, Ticker.ticks); // no copy made while the old scene was torn down
    }
}
