/*
 * Plays sounds around a listener and reads the text lines that CaptionFeed shows for them.
 * Listening builds the world, the ears and the feed, and Source places a voice in the world. Each
 * test then plays its sounds, steps the world so the feed can take them in, and compares the
 * feed's Shown entries, where null is an empty line.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Audio;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Settings;

[Collection("SaveSystem")]
public class CaptionTests
{
    // Ears at the origin looking down −Z (right is +X), on a body of their own.
    static (SettingsFixture f, CaptionFeed feed, SceneObject body) Listening(bool captions = true)
    {
        var f = new SettingsFixture();
        // Set after the fixture is made, because its constructor reloads the settings from a fresh
        // folder.
        GameSettings.Set(GameSettings.Captions, captions ? 1f : 0f);
        var body = f.World.CreateObject("Player");
        body.CreateChild("Ears").AddComponent<AudioListener>();
        var feed = CaptionFeed.Build(f.World);
        f.World.Step(1);
        return (f, feed, body);
    }

    static AudioSource Source(World world, Vector3 at, string? speaker = null)
    {
        var o = world.CreateObject("Voice");
        o.Transform.Position = at;
        // Without a speaker name the component is left off, and the caption names the kind of
        // sound instead, as in "Gunfire, ahead".
        if (speaker != null) o.AddComponent<CaptionSpeaker>(s => s.speakerName = speaker);
        return o.AddComponent<AudioSource>(a => a.SpatialBlend = 1f);
    }

    [Fact]
    public void A_voice_line_shows_who_speaks_and_from_where_and_a_gunshot_where_it_came_from()
    {
        var (f, feed, _) = Listening();
        // A deconstructed variable cannot itself be a using variable, so this second one makes
        // sure the fixture is disposed and the store reset.
        using var _f = f;
        Source(f.World, new Vector3(-10f, 0f, 0f), "Tank commander").PlayOneShot(GameSounds.Get(GameSounds.NpcAlert));
        f.World.Audio.PlayClipAt(GameSounds.Get(GameSounds.RifleShot), new Vector3(8f, 0f, 8f));
        f.World.Step(1);

        // With −Z ahead, (−10, 0, 0) is due left, and (8, 0, 8) is as far right as it is behind,
        // hence "behind right". OfType drops the empty lines.
        Assert.Equal(new[] { "Tank commander, left: (shouts a warning)", "Gunfire, behind right" }, feed.Shown.OfType<string>().ToArray());
    }

    [Fact]
    public void A_burst_is_one_line_and_lines_leave_after_their_time()
    {
        var (f, feed, _) = Listening();
        using var _f = f;
        var gun = Source(f.World, new Vector3(0f, 0f, -20f));
        // Five shots, six steps apart, must all fall into the same line.
        for (int i = 0; i < 5; i++)
        {
            gun.PlayOneShot(GameSounds.Get(GameSounds.SmgShot));
            f.World.Step(6);
        }
        Assert.Single(feed.Shown, t => t == "Gunfire, ahead");

        f.World.RunFor(feed.lineTime + 0.2f);
        Assert.All(feed.Shown, t => Assert.Null(t));
    }

    [Theory]
    [InlineData(false, 0f, 0f, 20f, false)]  // captions off (the default): nothing
    [InlineData(true, 0f, 0f, -6f, false)]   // steps ahead are seen, not captioned
    [InlineData(true, 0f, 0f, 6f, true)]     // steps behind are
    public void Steps_are_captioned_only_from_behind_and_nothing_shows_with_captions_off(bool on, float x, float y, float z, bool expected)
    {
        var (f, feed, _) = Listening(on);
        using var _f = f;
        // The captions-off case plays its step at z = 20, behind the listener, so only the setting
        // can keep it silent.
        Source(f.World, new Vector3(x, y, z)).PlayOneShot(GameSounds.Get(GameSounds.NpcFootstep1));
        f.World.Step(1);
        Assert.Equal(expected, feed.Shown.Any(t => t != null && t.StartsWith("Footsteps", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_players_own_shots_are_not_captioned_but_a_pickup_is()
    {
        var (f, feed, body) = Listening();
        using var _f = f;
        // Both sounds come from one source under the player's body, so only the kind of sound can
        // decide which is captioned.
        var own = body.CreateChild("Gun").AddComponent<AudioSource>();
        own.PlayOneShot(GameSounds.Get(GameSounds.PistolShot));
        own.PlayOneShot(GameSounds.Get(GameSounds.Pickup));
        f.World.Step(1);
        Assert.Equal(new[] { "Picked up" }, feed.Shown.OfType<string>().ToArray());
    }
}
