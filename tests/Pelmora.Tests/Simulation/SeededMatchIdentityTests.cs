/*
 * Plays a seeded match twice and requires both runs to agree bit for bit in every frame, either
 * with the same settings or with one physics thread against four. PlayAndDigest folds the state of
 * each frame into a 64-bit number through the Mix overloads, and the tests compare the two lists
 * index by index. A mismatch therefore names the first frame where the runs parted, which is where
 * to start looking.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Pelmora;
using Korvel.Pelmora.Levels;

namespace Pelmora.Tests.Simulation;

public sealed class SeededMatchIdentityTests
{
    private static readonly string Standard = Path.Combine(LevelResourceProvider.DefaultFolder, "Standard");

    [Fact]
    public void A_seeded_match_repeats_every_frame_to_the_bit_rag_dolls_from_the_pool_included()
    {
        List<ulong> first = PlayAndDigest(seed: 11);
        List<ulong> second = PlayAndDigest(seed: 11);

        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            Assert.True(first[i] == second[i], $"frame {i} differs");
        }
    }

    [Fact]
    public void A_seeded_match_is_the_same_to_the_bit_whether_physics_steps_on_one_thread_or_several()
    {
        List<ulong> one = PlayAndDigest(seed: 11, threads: 1);
        List<ulong> several = PlayAndDigest(seed: 11, threads: 4);

        Assert.Equal(one.Count, several.Count);
        for (int i = 0; i < one.Count; i++)
        {
            Assert.True(one[i] == several[i], $"frame {i} differs");
        }
    }

    // One digest a frame of every person's placement, life and, for the dead, every bone of its rag doll.
    private static List<ulong> PlayAndDigest(ulong seed, int? threads = null)
    {
        // The hour-long match time keeps the timer well clear of the 900 frames played below,
        // which are 15 seconds.
        using var game = new GameFixture(Standard, seed: seed, debugLog: false, matchSeconds: 3600, threads: threads);

        // Every step shared out when there are lanes, not only those of a big wave of rag dolls.
        Physics.sharedStepBodies = 0;
        game.Start();
        PL_MainController mc = game.Main;
        // The stick is held at full length (0.6 and 0.8 give 1) for the whole run, so the player's
        // crowd has steady input without the autoplay brain.
        mc.uiController.window_Joystick.joystick.SetValue(new Vec2(0.6f, 0.8f));
        var digests = new List<ulong>();
        int deaths = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            game.Runtime.Frame(1f / 60f);
            // The start value and the multiplier in Mix are those of 64-bit FNV-1a, applied here
            // to whole 32-bit words instead of bytes.
            ulong h = 14695981039346656037UL;
            List<PL_Person> persons = mc.personsController.persons;
            for (int p = 0; p < persons.Count; p++)
            {
                PL_Person person = persons[p];
                h = Mix(h, person.transform.position);
                h = Mix(h, person.isAlive ? 1u : 0u);
                // Bones count only while the rag doll exists and is active, so an inactive doll
                // adds nothing to the digest.
                if (!person.isAlive && person.ragdoll.skelet.Exists() && person.ragdoll.skelet.activeInHierarchy)
                {
                    List<Rigidbody> bones = person.ragdoll.rbs;
                    for (int b = 0; b < bones.Count; b++)
                    {
                        h = Mix(h, bones[b].transform.position);
                    }
                }
            }

            // Keeps the highest count seen in any frame, so the guard below still holds if the
            // dead later leave the list.
            deaths = Math.Max(deaths, CountDead(persons));
            digests.Add(h);
        }

        Assert.True(deaths > 0, "nobody died, so no rag doll was checked");
        return digests;
    }

    private static int CountDead(List<PL_Person> persons)
    {
        int dead = 0;
        for (int i = 0; i < persons.Count; i++)
        {
            dead += persons[i].isAlive ? 0 : 1;
        }

        return dead;
    }

    /// <summary>
    /// Mixes raw bits, not rounded values, so a difference in the last bit shows; even 0 and -0
    /// give different digests.
    /// </summary>
    private static ulong Mix(ulong h, Vec3 v) => Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    private static ulong Mix(ulong h, uint bits) => (h ^ bits) * 1099511628211UL;
}
