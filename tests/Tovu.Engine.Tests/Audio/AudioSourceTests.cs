/*
 * Checks AudioSource against a RecordingAudioOutput, which lists the voices started on it with
 * their clip, volume and stopped state. Run starts a headless host, swaps that device in and hands
 * back the source; the tests then play, step time and read the list. A source's isPlaying is
 * judged apart from the device, because it has to give the same answers when no sound can be sent.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Tests.Audio;

[Collection("app")]
public class AudioSourceTests
{
    // Half a second of silence: long enough to outlast a frame, short enough to end in a test.
    static readonly AudioClip Beep = AudioClip.Create("beep", new short[11025], 22050);
    /// <summary>
    /// A tenth of a second, and a different name, so one-shots can be told from the main clip in
    /// the recorded list.
    /// </summary>
    static readonly AudioClip Coin = AudioClip.Create("coin", new short[2205], 22050);

    /// <summary>
    /// The device replaces the platform's output only after the scene has loaded, so a sound
    /// started by playOnAwake during loading is not in its list. The caller must dispose the
    /// returned host.
    /// </summary>
    static (HeadlessHost host, RecordingAudioOutput device, AudioSource source) Run(bool ready = true, bool loop = false, bool playOnAwake = false)
    {
        AudioSource? source = null;
        var host = TestGame.Run(_ => source = new GameObject("Speaker").Add(new AudioSource { clip = Beep, loop = loop, volume = 0.7f, playOnAwake = playOnAwake }));
        var device = new RecordingAudioOutput { IsReady = ready };
        host.Platform.Audio = device;
        return (host, device, source!);
    }

    [Fact]
    public void Play_always_starts_from_the_beginning_on_a_new_voice_and_stops_the_old_one()
    {
        var (host, device, source) = Run();
        using var _ = host;
        source.Play();
        host.Frame();
        source.Play();

        // A second Play adds a new entry instead of reusing the first, so the old voice can still
        // be inspected at index 0.
        Assert.Equal(2, device.Plays.Count);
        Assert.True(device.Plays[0].stopped);
        Assert.False(device.Plays[1].stopped);
        Assert.True(device.IsPlaying(1));
        Assert.True(source.isPlaying);
        Assert.Equal(0.7f, device.Plays[1].volume);
    }

    [Fact]
    public void A_group_volume_scales_its_sources_at_once_also_while_they_play_and_the_default_group_takes_the_rest()
    {
        var (host, device, source) = Run(loop: true);
        using var _ = host;
        var music = new AudioGroup("music") { volume = 0.5f };
        source.group = music;
        source.Play();
        // The voice gets source volume times group volume: 0.7 · 0.5 = 0.35, and after the change
        // below 0.7 · 0.2 = 0.14.
        Assert.Equal(0.35f, device.Plays[0].volume, 3);

        music.volume = 0.2f;
        Assert.Equal(0.14f, device.Plays[0].volume, 3);
        var other = new GameObject("Other").Add(new AudioSource { clip = Beep, volume = 1f });
        // The default group is static and outlives this test, so its volume is put back in the
        // finally block even when an assertion fails.
        var before = AudioGroup.Default.volume;
        try
        {
            AudioGroup.Default.volume = 0.25f;
            other.Play();
            Assert.Equal(0.25f, device.Plays[1].volume, 3);
            Assert.Equal(0.14f, device.Plays[0].volume, 3); // a group change reaches its own sources only
            source.Stop();
            music.volume = 1f;
            // If the group still followed the stopped source, its voice would now be at 0.7.
            Assert.Equal(0.14f, device.Plays[0].volume, 3); // a stopped source is no longer followed
        }
        finally { AudioGroup.Default.volume = before; }
    }

    [Fact]
    public void A_muted_source_still_plays_silently_and_unmuting_restores_its_volume()
    {
        var (host, device, source) = Run(loop: true);
        using var _ = host;
        source.mute = true;
        source.Play();

        // Muting is passed on as a flag on a running voice, so the sound keeps its place and needs
        // no restart when unmuted.
        Assert.True(device.Plays[0].muted);
        Assert.True(device.Plays[0].loop);
        Assert.True(source.isPlaying);
        source.mute = false;
        Assert.Equal(0.7f, device.Plays[0].volume);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Hiding_removing_or_stopping_the_source_stops_its_voices_one_shots_included(string how)
    {
        var (host, device, source) = Run(loop: true);
        using var _ = host;
        // The main clip loops, so it cannot end by itself and be mistaken for one that was
        // stopped.
        source.Play();
        source.PlayOneShot(Coin);
        Assert.Equal(2, device.Plays.Count);

        switch (how)
        {
            case "hide": source.gameObject.SetActive(false); break;
            // Destroying is given a frame to take effect; hiding and stopping have to silence the
            // voices at once.
            case "destroy": EngineObject.Destroy(source.gameObject); host.Frame(); break;
            default: source.Stop(); break;
        }

        Assert.All(device.Plays, v => Assert.True(v.stopped));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_voice_without_changing_it()
    {
        var (host, device, source) = Run();
        using var _ = host;
        source.PlayOneShot(Coin, 0.5f);
        // A one-shot does not count as the source playing; only the main voice does.
        Assert.False(source.isPlaying);
        source.Play();
        source.PlayOneShot(Coin);

        Assert.Equal(new[] { "coin", "beep", "coin" }, device.Plays.Select(v => v.clip));
        Assert.Equal(0.35f, device.Plays[0].volume, 5);
        // Play replaces just the previous main voice, so the one-shot begun before it goes on.
        Assert.False(device.Plays[0].stopped);
        Assert.True(source.isPlaying);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Is_playing_follows_the_clip_length_with_or_without_a_device(bool ready, bool loop)
    {
        var (host, device, source) = Run(ready, loop);
        using var _ = host;
        source.Play();
        // The clip lasts 0.5 s. It is still playing at 0.25 s, and at 0.75 s only a looping source
        // is. Without a ready device the answers are the same although no voice was started.
        host.Step(0.25f);
        Assert.True(source.isPlaying);
        host.Step(0.5f);
        Assert.Equal(loop, source.isPlaying);
        Assert.Equal(ready ? 1 : 0, device.Plays.Count);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_object_is_shown_and_a_copy_has_its_own_voice()
    {
        var (host, device, source) = Run(playOnAwake: true);
        using var _ = host;
        // The device was swapped in after the scene loaded; show the object again to play on it.
        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);
        Assert.Single(device.Plays);

        // The copy is created visible, so it plays on its own at once, which makes the second
        // entry.
        var copy = EngineObject.Instantiate(source);
        Assert.Equal(2, device.Plays.Count);
        copy.Stop();
        Assert.False(device.Plays[0].stopped);
        Assert.True(device.Plays[1].stopped);
    }

    [Fact]
    public void Without_a_device_nothing_is_sent_and_nothing_fails()
    {
        using var host = TestGame.Run(_ => { });
        var source = new GameObject("Speaker").Add(new AudioSource { clip = Beep });
        Assert.IsType<NullAudioOutput>(host.Platform.Audio);
        source.Play();
        source.PlayOneShot(Coin);
        source.volume = 0.2f;
        Assert.True(source.isPlaying);
        source.Stop();
        // A failure might be logged instead of thrown, so the log is searched as well.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
