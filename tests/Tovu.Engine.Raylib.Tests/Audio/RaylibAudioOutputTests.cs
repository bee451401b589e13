/*
 * Checks how RaylibAudioOutput maps the voice ids it hands out to device handles: sharing one
 * upload, reusing finished handles, looping, clamping and running without a device. Most tests
 * drive it over a FakeSoundDevice, whose lists show what reached the device; the last one opens
 * the real one. The first clip played gets handle 0, which is why the tests look at index 0.
 */
using Tovu.Engine.Audio;

namespace Tovu.Engine.Raylib.Tests.Audio;

public class RaylibAudioOutputTests
{
    /// <summary>
    /// 4410 samples at 44100 per second: a tenth of a second of silence.
    /// </summary>
    static readonly AudioClip Clip = AudioClip.Create("blip", new short[4410], 44100);

    [Fact]
    public void A_clip_overlaps_itself_on_aliases_of_one_upload()
    {
        var device = new FakeSoundDevice();
        var output = new RaylibAudioOutput(device);

        // Nothing finishes between the plays, so the first takes the upload and the other two each
        // need an alias.
        var voices = new[] { output.Play(Clip, 1f, false), output.Play(Clip, 1f, false), output.Play(Clip, 1f, false) };

        Assert.Equal(3, voices.Distinct().Count());
        Assert.All(voices, v => Assert.True(output.IsPlaying(v)));
        Assert.Equal(1, device.Loads);
        Assert.Equal(2, device.Aliases);
    }

    [Fact]
    public void A_finished_voice_frees_its_handle_and_its_old_id_no_longer_controls_it()
    {
        var device = new FakeSoundDevice();
        var output = new RaylibAudioOutput(device);
        var first = output.Play(Clip, 1f, false);
        device.FinishAll();

        // The second play reuses handle 0 under a new id. Stop and SetVolume with the old id must
        // then do nothing, or the new voice would fall silent or drop from 0.5 to 0.1.
        var second = output.Play(Clip, 0.5f, false);
        output.Stop(first);
        output.SetVolume(first, 0.1f);

        Assert.False(output.IsPlaying(first));
        Assert.True(output.IsPlaying(second));
        Assert.Equal(0.5f, device.Volume[0]);
        Assert.Equal(0, device.Aliases);
    }

    [Fact]
    public void Past_the_voice_limit_a_play_takes_over_the_clips_oldest_voice()
    {
        var device = new FakeSoundDevice();
        var output = new RaylibAudioOutput(device);
        var voices = new List<int>();
        for (var i = 0; i < RaylibAudioOutput.VoicesPerClip; i++) voices.Add(output.Play(Clip, 1f, false));

        // With every voice busy, the extra play takes the handle of voices[0], so the count of
        // aliases stays one below the limit: one upload plus the rest.
        var extra = output.Play(Clip, 1f, false);

        Assert.False(output.IsPlaying(voices[0]));
        Assert.True(output.IsPlaying(voices[1]));
        Assert.True(output.IsPlaying(extra));
        Assert.Equal(RaylibAudioOutput.VoicesPerClip - 1, device.Aliases);
    }

    [Fact]
    public void A_looping_voice_restarts_at_its_end_until_stopped()
    {
        var device = new FakeSoundDevice();
        var output = new RaylibAudioOutput(device);
        var voice = output.Play(Clip, 1f, true);

        // The device now reports silence, yet the looping voice must still count as playing. The
        // restart happens in Update, which takes Starts[0] from 1 to 2.
        device.FinishAll();
        Assert.True(output.IsPlaying(voice));
        output.Update();
        Assert.Equal(2, device.Starts[0]);

        // Stopping has to end the loop as well as the sound, or this Update would start it a third
        // time.
        output.Stop(voice);
        output.Update();
        Assert.False(output.IsPlaying(voice));
        Assert.Equal(2, device.Starts[0]);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Volumes_reach_the_device_clamped(float volume, float sent)
    {
        var device = new FakeSoundDevice();
        var output = new RaylibAudioOutput(device);
        var voice = output.Play(Clip, 1f, false);

        // The voice starts at volume 1, so the cases that expect another value show that SetVolume
        // itself reached the device.
        output.SetVolume(voice, volume);

        Assert.Equal(sent, device.Volume[0]);
    }

    [Fact]
    public void Without_a_device_nothing_is_loaded_and_play_returns_no_voice()
    {
        var device = new FakeSoundDevice(ready: false);
        var output = new RaylibAudioOutput(device);

        var voice = output.Play(Clip, 1f, true);
        output.Update();

        Assert.Equal(-1, voice);
        Assert.False(output.IsPlaying(voice));
        Assert.Empty(device.Sounds);
    }

    [Fact]
    public void The_real_device_either_plays_or_quietly_does_nothing()
    {
        // Either branch may run, depending on the machine. Volume 0 keeps the test silent where
        // there is a sound device.
        using var output = new RaylibAudioOutput();

        var voice = output.Play(Clip, 0f, false);

        if (output.IsReady)
        {
            Assert.True(voice >= 0);
            Assert.True(output.IsPlaying(voice));
            output.Stop(voice);
            Assert.False(output.IsPlaying(voice));
        }
        else
        {
            Assert.Equal(-1, voice);
            // Calls with the -1 of a refused play must be harmless, so callers need not check the
            // id first.
            output.Stop(voice);
            output.SetVolume(voice, 1f);
            Assert.False(output.IsPlaying(voice));
        }
    }
}
