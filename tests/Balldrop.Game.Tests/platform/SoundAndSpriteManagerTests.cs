/*
 * Covers how pictures are found and how sound effects are limited. Tests that need a scene build a
 * FoundationWorld first and then take the manager from Shared. The sound tests put a
 * RecordingAudio into the scene, so each effect that gets through is read back as a name. The cap
 * test also changes the scene clock, because effects are counted as finished by game time.
 */
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public class SoundAndSpriteManagerTests
{
    /// <summary>
    /// Hands out voice numbers from 1 and ignores loop, volume and stop calls, so Played grows with
    /// each accepted effect and never shrinks.
    /// </summary>
    private sealed class RecordingAudio : IAudio
    {
        public readonly List<string> Played = [];
        private int next;

        public float Volume { get; set; } = 1f;
        public bool Muted { get; set; }

        public int Play(string name, bool loop = false, float volume = 1f)
        {
            Played.Add(name);
            return ++next;
        }

        public void Stop(int voice)
        {
        }

        public void StopAll()
        {
        }
    }

    /// <summary>
    /// The part before the first underscore picks the atlas. Names with no known prefix, such as
    /// "xyz" and "101", fall back to Fruit.
    /// </summary>
    [Theory]
    [InlineData("slots_superslots_y", AtlasName.Slots)]
    [InlineData("xyz", AtlasName.Fruit)]
    [InlineData("101", AtlasName.Fruit)]
    [InlineData("com_btn_gray", AtlasName.Com)]
    [InlineData("home_ball", AtlasName.Home)]
    [InlineData("skill_ic_2x_l", AtlasName.Skill)]
    [InlineData("spin_1coins", AtlasName.Spin)]
    [InlineData("seven_coin", AtlasName.Seven)]
    [InlineData("effect_bigwin", AtlasName.Effect)]
    [InlineData("rainbow_green_0", AtlasName.Rainbow)]
    [InlineData("mission_login", AtlasName.Mission)]
    public void Atlas_is_chosen_by_name_prefix(string name, AtlasName atlas) =>
        Assert.Equal(atlas, SpriteManager.GetAtlasName(name));

    [Fact]
    public void Loading_a_picture_missing_from_its_atlas_keeps_the_previous_one()
    {
        using var world = new FoundationWorld();
        var manager = SpriteManager.Shared();
        var image = world.Scene.CreateNode("img").AddComponent<Image>();
        // The native size option sets the node to the picture's own 64 by 64.
        manager.LoadImagePath(image, SpriteName.home_ball, AtlasName.Home, bNativeSize: true);
        Assert.Equal(SpriteName.home_ball, image.SpriteName);
        Assert.Equal(new System.Numerics.Vector2(64, 64), image.Node.Size);

        // Neither name is in the Home atlas: the first has the prefix of Com, the second belongs
        // nowhere. Both calls must leave home_ball in place and not blank the image.
        manager.LoadImagePath(image, SpriteName.com_btn_gray, AtlasName.Home);
        manager.LoadImagePath(image, "no_such_picture", AtlasName.Home);
        Assert.Equal(SpriteName.home_ball, image.SpriteName);
        // The atlas passed in decides, not the prefix, so home_ball is not found in Com. The cast
        // value 42 still finds it.
        Assert.Null(manager.SpriteImagePath(SpriteName.home_ball, AtlasName.Com));
        Assert.NotNull(manager.SpriteImagePath(SpriteName.home_ball, (AtlasName)42));
    }

    [Fact]
    public void An_unknown_picture_is_a_visible_placeholder_logged_once()
    {
        using var world = new FoundationWorld();
        var provider = new ArtProvider();
        var first = provider.CreateSprite("no_such_picture");
        var second = provider.CreateSprite("no_such_picture");
        // A second log line for the same name would fail this check. The later pixel check pins
        // the placeholder to magenta, so a missing picture is easy to spot.
        Assert.Single(world.Log, l => l.Contains("no_such_picture"));
        Assert.Equal(first.Rgba, second.Rgba);
        Assert.Equal(Color.FromBytes(255, 0, 255), first.GetPixel(10, 2));
    }

    [Fact]
    public void Overlapping_token_effects_are_capped_until_one_finishes()
    {
        using var world = new FoundationWorld(frameTime: 0.02f);
        var audio = new RecordingAudio();
        world.Scene.Audio = audio;
        var sounds = SoundManager.Shared();
        // Six requests meet a cap of four, so the last two are dropped, not queued.
        for (var i = 0; i < 6; i++) sounds.PlayAudio(AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT);
        Assert.Equal(4, audio.Played.Count);
        Assert.All(audio.Played, p => Assert.Matches("^Audio/s01_[123]$", p));
        Assert.Equal(4, sounds.mTokenObstacleCount);

        // The variants last about a tenth of a second of game time; paused, they keep counting as playing.
        world.Scene.Clock.TimeScale = 0f;
        // Twenty frames of 0.02 seconds are 0.4 seconds, longer than the effects last. With the
        // time scale at 0 none of them finishes, so the next request is still refused.
        world.Frames(20);
        sounds.PlayAudio(AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT);
        Assert.Equal(4, audio.Played.Count);
        world.Scene.Clock.TimeScale = 1f;
        // Ten frames give 0.2 seconds of game time, enough to bring the count back to 0 and let a
        // fifth effect play.
        world.Frames(10);
        Assert.Equal(0, sounds.mTokenObstacleCount);
        sounds.PlayAudio(AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT);
        Assert.Equal(5, audio.Played.Count);
    }

    [Fact]
    public void Effects_play_by_name_only_while_active_and_unmuted()
    {
        using var world = new FoundationWorld();
        var audio = new RecordingAudio();
        world.Scene.Audio = audio;
        var sounds = SoundManager.Shared();
        Assert.Equal("AudioSourceManager", sounds.GetAudioSource().Node.Name);
        // Of the five requests only the first and last may play. The others are stopped by an
        // unknown name, by being inactive and by the mute; activity is restored before muting, so
        // the mute alone accounts for the fourth.
        sounds.PlayAudio(AudioName.AUDIO_WALL_EFFECT);
        sounds.PlayAudio("AUDIO_UNKNOWN");
        sounds.SetActive(false);
        sounds.PlayAudio(AudioName.AUDIO_COIN_EFFECT);
        sounds.SetActive(true);
        sounds.SetAudioMute(true);
        sounds.PlayAudio(AudioName.AUDIO_COIN_EFFECT);
        sounds.SetAudioMute(false);
        sounds.PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
        Assert.Equal(["Audio/s01_1", "Audio/s05"], audio.Played);
    }
}
