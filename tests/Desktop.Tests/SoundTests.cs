/*
 * Tests the synthesised sounds: which clip a name selects, whether the samples are loud enough and
 * within range, and how playback state behaves when audio is disabled. No test needs a sound
 * device.
 */
using TeenPatti.Desktop.Platform;

public class SoundTests
{
    /// <summary>
    /// Case does not matter for card, and a Sound/ prefix is accepted. A name that is not known
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("Chip", SoundClip.Chip)]
    [InlineData("card", SoundClip.Card)]
    [InlineData("Show", SoundClip.Show)]
    [InlineData("Winner", SoundClip.Winner)]
    [InlineData("Sound/Turn", SoundClip.Turn)]
    [InlineData("Sound/Warning", SoundClip.Warning)]
    [InlineData("BackgroundMusic", SoundClip.Music)]
    [InlineData("nothing", null)]
    public void ClipNamesMapToSounds(string name, SoundClip? expected) => Assert.Equal(expected, SoundSynth.ClipFor(name));

    [Theory]
    [InlineData(SoundClip.Chip)]
    [InlineData(SoundClip.Card)]
    [InlineData(SoundClip.Show)]
    [InlineData(SoundClip.Winner)]
    [InlineData(SoundClip.Turn)]
    [InlineData(SoundClip.Warning)]
    [InlineData(SoundClip.Music)]
    public void EverySoundIsAudibleAndNeverClips(SoundClip clip)
    {
        var s = SoundSynth.Make(clip);
        // Rate is samples per second, so Rate / 20 demands more than 50 milliseconds of sound.
        Assert.True(s.Length > SoundSynth.Rate / 20);
        var peak = s.Max(MathF.Abs);
        // A peak above 1 would be cut off when the samples are converted to 16 bits.
        Assert.InRange(peak, 0.05f, 1f);
        var wav = WavFile.Encode(s, SoundSynth.Rate);
        // A 44-byte header followed by two bytes per sample, for one channel.
        Assert.Equal(44 + s.Length * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
    }

    [Fact]
    public void WithoutADeviceAudioIsSilentButKeepsLoopingState()
    {
        using var game = new HeadlessGame();
        var audio = new RaylibAudio(enabled: false, _ => { });
        var o = game.Engine.CreateRoot("Music");
        var music = o.Add<AudioSource>(a => { a.Clip = "Music"; a.Loop = true; });
        var chip = o.Add<AudioSource>(a => a.Clip = "Chip");
        audio.Play(music);
        audio.Play(chip);
        audio.Update();
        // With audio disabled, a looping source counts as playing until it is stopped, while a
        // single sound is over straight away.
        Assert.True(audio.IsPlaying(music));
        Assert.False(audio.IsPlaying(chip));
        audio.Stop(music);
        Assert.False(audio.IsPlaying(music));
    }
}
