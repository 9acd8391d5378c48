/*
 * Kills one saved mate and one saved young in the same scene and follows the saved counts through
 * both deaths. A first SocialScene deals the damage and lets the leaders' checks run; a second one
 * on the same store shows who comes back at the next start. The two cases differ in isPredator,
 * which decides whether the bodies stay or are destroyed.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Game;

namespace Herdlands.Game.Tests.Social;

public class MemberDeathTests
{
    [Theory]
    [InlineData(true)]  // left lying as a carcass by a predator's world
    [InlineData(false)] // gone at once
    public void A_killed_mate_or_young_lowers_the_saved_size_once_and_does_not_come_back(bool predator)
    {
        // Both scenes share this store. Starting from two and two, a count of 1 proves exactly one
        // loss, where a double count would give 0.
        var store = new KeyValueStore();
        store.SetInt(SocialScene.FamilyKey, 2);
        store.SetInt(SocialScene.BabyKey, 2);
        using (var s = new SocialScene(new SocialScene.Options { store = store }))
        {
            s.Start();
            var killer = s.Creature("Bear", new Vector3(40, 0, 0)).Owner.AddComponent<DmgDealer>();
            killer.maxDmg = 500;
            var victims = new SquadMember[] { s.Family.squadMembers[0], s.Babies.squadMembers[0] };
            foreach (var victim in victims)
            {
                var taker = victim.Owner.AddComponent<DmgTaker>();
                taker.maxHP = 10;
                // The frame runs after maxHP is set and before the hit; 500 damage against 10
                // health then kills in one blow.
                s.Host.Step();
                taker.isPredator = predator;
                taker.TakeDMG(500, killer);
                Assert.True(taker.isDead);
            }
            s.Seconds(1.1f);
            Assert.All(victims, v => Assert.Equal(predator, !v.Owner.IsDestroyed));
            Assert.Equal((1, 1), (s.Family.currentMembersCount, s.Babies.currentMembersCount));
            Assert.Equal((1, 1), (store.GetInt(SocialScene.FamilyKey), store.GetInt(SocialScene.BabyKey)));
            Assert.Single(s.Family.squadMembers);
            Assert.Single(s.Babies.squadMembers);

            // The carcass eaten (or cleared) later must not lower the count a second time.
            foreach (var carcass in victims)
                if (!carcass.Owner.IsDestroyed) carcass.Owner.Destroy();
            s.Seconds(1.1f);
            Assert.Equal((1, 1), (store.GetInt(SocialScene.FamilyKey), store.GetInt(SocialScene.BabyKey)));
        }

        using var next = new SocialScene(new SocialScene.Options { store = store });
        next.Start();
        Assert.Single(next.Family.squadMembers);
        Assert.Single(next.Babies.squadMembers);
    }
}
