/*
 * Runs audio sources in a headless world and checks when they sound, how loudly, and what the host
 * records of it. Time moves only as a test steps the host, at 60 ticks to the second, so the end
 * of a clip can be checked to the exact tick. Most tests take their host and source from Build,
 * then compare up to three views of the same sound: the source's own flags, the voices held by the
 * world's AudioSystem, and the list of plays in host.Audio. The clips are shared static fields, so
 * tests assign them to sources but do not alter them.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    // 0.5 s at the default rate: 30 ticks.
    private static readonly AudioClip Half = ClipSynth.Tone("beep", 880f, 0.5f);
    private static readonly AudioClip Hum = ClipSynth.Loop("hum", new[] { 110f }, 1f);

    /// <summary>
    /// The setup runs inside the load callback, so what it sets is already in place when Load
    /// returns. The source sits under a parent so that a test can hide it through its ancestor. The
    /// caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) Build(Action<AudioSource>? setup = null)
    {
        AudioSource source = null!;
        var host = new HeadlessHost().Load(w =>
        {
            var parent = w.CreateObject("Speakers");
            source = w.CreateObject("Source", parent).AddComponent<AudioSource>();
            setup?.Invoke(source);
        });
        return (host, source);
    }

    [Fact]
    public void A_one_shot_sounds_for_its_length_then_ends_and_the_record_says_what_played()
    {
        var (host, source) = Build(s => s.Volume = 0.5f);
        using var _ = host;
        host.Step();
        long start = host.Tick;

        // The one-shot's own volume multiplies the source's: 0.5 * 0.8 = 0.4 in the record below.
        source.PlayOneShot(Half, 0.8f);
        Assert.False(source.IsPlaying); // a one-shot is not the source's own clip
        // The clip lasts 30 ticks: it still sounds after 29, and the next step both ends it and
        // removes its voice.
        host.Step(29);
        Assert.True(source.IsPlayingOneShot);
        host.Step();
        Assert.False(source.IsPlayingOneShot);
        Assert.Empty(AudioSystem.Of(host.World).Voices);

        var record = Assert.Single(host.Audio!.Played);
        Assert.Equal("beep", record.ClipName);
        Assert.Same(source, record.Source);
        Assert.True(record.OneShot);
        Assert.False(record.Loop);
        Assert.Equal(0.4f, record.Volume, 5);
        Assert.Equal(start, record.StartTick);
        Assert.Equal(start + 30, record.EndTick);
    }

    [Fact]
    public void Play_lasts_the_clip_unless_it_loops_and_a_loop_sounds_until_stopped()
    {
        var (host, source) = Build(s => s.Clip = Half);
        using var _ = host;

        source.Play();
        host.Step(30);
        Assert.False(source.IsPlaying);

        source.Clip = Hum;
        source.Loop = true;
        source.Play();
        host.RunFor(10);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(host.Audio!.LastOf("hum")!.Loop);
        // Stop closes the record at the current tick, without another step.
        Assert.Equal(host.Tick, host.Audio.LastOf("hum")!.EndTick);
    }

    [Theory]
    [InlineData("object hidden")]
    [InlineData("parent hidden")]
    [InlineData("source disabled")]
    [InlineData("destroyed")]
    public void A_source_whose_object_goes_away_stops_and_does_not_resume(string how)
    {
        // A looping clip and a one-shot run together, so going away has to end both kinds of
        // sound.
        var (host, source) = Build(s => { s.Clip = Hum; s.Loop = true; });
        using var _ = host;
        source.Play();
        source.PlayOneShot(Half);
        host.Step();

        switch (how)
        {
            case "object hidden": source.Object.SetActive(false); break;
            case "parent hidden": source.Object.Parent!.SetActive(false); break;
            case "source disabled": source.Enabled = false; break;
            case "destroyed": source.Object.Destroy(); break;
        }
        // The flags are read before any step because they must drop at once; the voice list is
        // read after one.
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPlayingOneShot);
        host.Step();
        Assert.Empty(AudioSystem.Of(host.World).Voices);
        Assert.All(host.Audio!.Played, r => Assert.NotNull(r.EndTick));

        // A destroyed object cannot be shown again. For the other cases all three switches are
        // turned back on, whichever was off, and the source stays silent because PlayOnSwitchOn
        // was not set.
        if (how == "destroyed") return;
        source.Object.SetActive(true);
        source.Object.Parent!.SetActive(true);
        source.Enabled = true;
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_switch_on_plays_at_every_showing_and_playing_while_hidden_only_warns()
    {
        var (host, source) = Build(s => { s.Clip = Hum; s.Loop = true; s.PlayOnSwitchOn = true; });
        using var _ = host;
        // Playing already, with no step and no call to Play.
        Assert.True(source.IsPlaying);

        source.Object.SetActive(false);
        source.Play();
        source.PlayOneShot(Half);
        Assert.False(source.IsPlaying);
        Assert.True(host.LogSink.Contains("hidden or disabled audio source", LogLevel.Warning));

        source.Object.SetActive(true);
        Assert.True(source.IsPlaying);
        // One play from loading and one from the second showing; the Play made while hidden leaves
        // no record.
        Assert.Equal(2, host.Audio!.CountOf("hum"));
    }

    [Fact]
    public void Play_restarts_from_the_start_and_a_new_clip_stops_the_old_one()
    {
        var (host, source) = Build(s => s.Clip = Half);
        using var _ = host;
        source.Play();
        host.Step(20);
        // Without a restart the clip would end at tick 30, before the 40 stepped in all.
        source.Play();
        host.Step(20);
        Assert.True(source.IsPlaying); // 20 ticks into the second play of 30

        // Assigning a clip silences the old one at once and does not start the new one.
        source.Clip = ClipSynth.Tone("other", 440f, 0.5f);
        Assert.False(source.IsPlaying);
        // The restart counts as a second play, and the first one's record is closed too.
        Assert.Equal(2, host.Audio!.CountOf("beep"));
        Assert.All(host.Audio.Played, r => Assert.NotNull(r.EndTick));

        // Clearing the clip (as a scream's end does) leaves nothing to play.
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_and_master_volumes_act_on_what_plays_within_the_tick()
    {
        AudioSource music = null!, click = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            music = w.CreateObject("Music").AddComponent<AudioSource>();
            music.Channel = AudioChannel.Music;
            music.Clip = Hum;
            music.Loop = true;
            music.Volume = 0.1f;
            // Keeps its default channel, which follows SoundVolume and not MusicVolume.
            click = w.CreateObject("Click").AddComponent<AudioSource>();
            click.Clip = Hum;
            click.Loop = true;
        });
        var audio = AudioSystem.Of(host.World);
        music.Play();
        click.Play();
        Assert.Equal(0.1f, music.Voice!.Volume, 5);

        audio.MusicVolume = 0.5f;
        music.Volume = 0f;
        host.Step();
        Assert.Equal(0f, music.Voice!.Volume);
        Assert.True(music.IsPlaying); // muted, not stopped
        music.Volume = 1f;
        // The voice's volume is source times channel, 1 * 0.5 here, while the click stays at 1.
        host.Step();
        Assert.Equal(0.5f, music.Voice!.Volume, 5);
        Assert.Equal(1f, click.Voice!.Volume, 5);

        audio.SoundVolume = 0.25f;
        click.Volume = 7f; // clamped to 1
        host.Step();
        Assert.Equal(0.25f, click.Voice!.Volume, 5);
    }

    [Fact]
    public void Turning_the_loop_off_lets_the_current_pass_play_out()
    {
        var (host, source) = Build(s => { s.Clip = Half; s.Loop = true; });
        using var _ = host;
        source.Play();
        // Two full passes take 60 of the 70 ticks, which leaves 20 of the third: 19 still sound
        // and the twentieth ends it.
        host.Step(70); // 10 ticks into the third pass
        source.Loop = false;
        host.Step(19);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_failing_backend_is_logged_and_the_game_goes_on()
    {
        var (host, source) = Build(s => s.Clip = Half);
        using var _ = host;
        // Replaced before Play, so the exception is raised on starting the sound and must reach
        // the host's error list instead of this test.
        AudioSystem.Of(host.World).Backend = new ThrowingBackend();
        source.Play();
        host.Step(40);
        Assert.False(source.IsPlaying);
        Assert.Contains(host.Errors, e => e.Message.Contains("no sound device"));
    }

    /// <summary>
    /// Throws on starting and stopping but accepts updates.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public void Play(AudioVoice voice) => throw new IOException("no sound device");
        public void Update(AudioVoice voice) { }
        public void Stop(AudioVoice voice) => throw new IOException("no sound device");
    }
}
