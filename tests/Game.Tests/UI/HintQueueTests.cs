/*
 * Checks the order, timing and memory of the first-play hints. The first tests drive HintQueue
 * directly in ticks of 0.25 s, with conditions that are local variables they flip, while the last
 * runs FirstPlayHints in a mission scene and reads the text on screen. What was shown is kept in
 * the static Store.Current, so the class swaps in its own store and puts the former one back at
 * the end.
 */
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.UI;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because Store.Current is
/// shared by the whole process.
/// </summary>
[Collection("Store")]
public class HintQueueTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store from before the
    /// swap.
    /// </summary>
    readonly KeyValueStore before = Store.Current;
    readonly KeyValueStore store = new();

    public HintQueueTests() { Store.Current = store; }

    public void Dispose() => Store.Current = before;

    [Fact]
    public void Each_hint_shows_once_in_turn_when_useful_and_not_again_after_a_restart()
    {
        Store.Current = store;
        bool eatUseful = false, jumped = false;
        // A second queue over the same store stands for a restart. The conditions read the
        // captured locals at each call, so changing eatUseful or jumped affects a queue already
        // made.
        HintQueue Make() => new(new[]
        {
            new HintQueue.Hint("MOVE", () => true, () => false),
            new HintQueue.Hint("EAT", () => eatUseful, () => false),
            new HintQueue.Hint("JUMP", () => true, () => jumped),
        });
        var q = Make();
        var seen = new List<string>();
        void Run(HintQueue queue, float seconds)
        {
            for (float t = 0; t < seconds; t += 0.25f)
            {
                var h = queue.Update(0.25f, allowed: true);
                // Only a change of hint is noted: a hint that stays up for many ticks gives one
                // entry.
                if (h != null && (seen.Count == 0 || seen[^1] != h.Id)) seen.Add(h.Id);
            }
        }

        Run(q, 1f);
        Assert.Equal(new[] { "MOVE" }, seen);
        // MOVE has already been up for 1 s, so another ShowSeconds takes it past its limit.
        Run(q, HintQueue.ShowSeconds);              // MOVE times out; EAT is not useful yet, JUMP is
        Assert.Equal(new[] { "MOVE", "JUMP" }, seen);
        jumped = true;                              // done: it goes after its least time
        Run(q, HintQueue.MinSeconds + 0.5f);
        Assert.Null(q.Current);
        eatUseful = true;
        Run(q, 1f);
        Assert.Equal(new[] { "MOVE", "JUMP", "EAT" }, seen);
        Assert.All(new[] { "MOVE", "JUMP", "EAT" }, id => Assert.True(HintQueue.WasShown(id)));

        // A new game (the store kept): nothing shows again.
        seen.Clear();
        Run(Make(), 30f);
        Assert.Empty(seen);
    }

    [Fact]
    public void Hints_switched_off_show_nothing_and_leave_them_for_later()
    {
        Store.Current = store;
        var q = new HintQueue(new[] { new HintQueue.Hint("MOVE", () => true, () => false) });
        // 40 ticks make 10 s. Time spent switched off must not use the hint up, as the WasShown
        // check confirms.
        for (int i = 0; i < 40; i++) Assert.Null(q.Update(0.25f, allowed: false));
        Assert.False(HintQueue.WasShown("MOVE"));
        Assert.Equal("MOVE", q.Update(0.25f, allowed: true)!.Id);
        // Switched off while one shows: it goes at once.
        Assert.Null(q.Update(0.25f, allowed: false));
    }

    [Theory]
    [InlineData(false, "JUMP")]
    [InlineData(true, "FLY")]
    public void After_the_first_steps_a_walker_is_told_how_to_jump_and_a_flier_how_to_fly_up_and_down(bool flyer, string second)
    {
        using var m = new Missions.MissionScene(flyer: flyer, store: store);
        m.Start();
        m.Game.Owner.SetActive(true);
        var hints = m.Host.Create("Hints").AddComponent<FirstPlayHints>();
        var shown = new List<string>();
        // Ends as soon as two texts were seen; 600 steps bound the wait if the second never comes.
        for (int i = 0; i < 600 && shown.Count < 2; i++)
        {
            m.Step();
            // Walks once told to.
            if (shown.Count == 1) m.Host.Input.SetAxis(InputAxes.Vertical, 1f);
            // Takes the first text that is active and not empty, so a hidden hint reads as null
            // and is skipped.
            var text = hints.Owner.GetComponentsInChildren<Engine.UI.Text>().FirstOrDefault(t => t.Owner.ActiveInHierarchy && t.text.Length > 0)?.text;
            if (text != null && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        }
        Assert.Equal(new[] { FirstPlayHints.Compose("MOVE"), FirstPlayHints.Compose(second) }, shown);
    }
}
