/*
 * Checks that a changed setting shows in a running match within its next frames: camera shake on
 * the view offset, and the palette on crowds, persons and discs. Both tests write to the shared
 * GameSettings.Current, so each keeps the previous value and puts it back in a finally block, even
 * when an assertion fails. The collection keeps them from running beside other tests.
 */
using Korvel.Engine.Mathematics;
using Korvel.Pelmora;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Settings;

namespace Pelmora.Tests.Feel;

/// <summary>Tests that change the shared settings run alone, so no other scene reads them half-changed.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedSettings
{
    public const string Name = "Shared settings";
}

/// <summary>What the settings change in the look of a match, at once.</summary>
[Collection(SharedSettings.Name)]
public sealed class FeelSettingsTests
{
    private static readonly float[][] Loners = [[20, 20], [-20, 20], [20, -20], [-20, -20], [25, 0], [-25, 0], [0, 25]];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_big_hit_shakes_the_drawn_view_only_when_the_setting_allows_and_the_shake_dies_away(bool allowed)
    {
        using var match = new Match(Match.Level(Loners));
        PL_CameraShake shake = match.Mc.camera.GetComponent<PL_CameraShake>()!;
        bool previous = GameSettings.Current.cameraShake;
        GameSettings.Current.cameraShake = allowed;
        try
        {
            shake.Add(1f);
            match.Frames();
            // Both cases are covered by one comparison: the offset must be non-zero when shaking
            // is allowed and exactly zero when it is not.
            Assert.Equal(allowed, shake.camera.viewOffset != Vec3.Zero);

            // One second is enough for a full-strength shake to end at exactly zero, not just near
            // it.
            match.Seconds(1f);
            Assert.Equal(Vec3.Zero, shake.camera.viewOffset);
        }
        finally
        {
            GameSettings.Current.cameraShake = previous;
        }
    }

    [Fact]
    public void Turning_on_the_colour_blind_palette_recolours_each_crowd_its_persons_and_its_disc_at_once()
    {
        using var match = new Match(Match.Level(Loners));
        // With three persons the check on persons covers recruits as well as the leader.
        match.Grow(match.Player, 3);
        bool previous = GameSettings.Current.colourBlindPalette;
        // Flipping the current value makes a real change whatever the setting was before.
        GameSettings.Current.colourBlindPalette = !previous;
        try
        {
            match.Frames();

            ColorRGBA[] palette = CrowdPalette.For(!previous);
            // The order matters: the index of a crowd here is its index in the palette, the player
            // at 0 and the first bot at 1.
            PL_Group[] crowds = [match.Player, match.Bot(0)];
            for (int i = 0; i < crowds.Length; i++)
            {
                Assert.Equal(palette[i], crowds[i].color);
                Assert.Equal(palette[i], crowds[i].downCircleRenderer.color);
                // Persons wear a shade derived from the crowd's colour, while the disc has the
                // crowd's colour itself.
                Assert.All(crowds[i].persons, p => Assert.Equal(CrowdPalette.Persons(palette[i]), p.skinnedMeshRenderer.color));
            }
        }
        finally
        {
            GameSettings.Current.colourBlindPalette = previous;
        }
    }
}
