/*
 * Checks how the game decides whether a sound device may exist on Linux, from the card list, the
 * runtime folder and a server setting, and that it gives one notice when there is none.
 */
using TeenPatti.Desktop.Platform;

public class AudioDevicesTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("--- no soundcards ---\n", false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    public void ASoundCardIsTakenFromTheCardList(string? cards, bool expected)
    {
        // The runtime folder is empty and the last argument null, so the card list alone decides
        // the result.
        using var runtime = new TempFolder();
        Assert.Equal(expected, AudioDevices.MayExistOnLinux(cards, runtime.Path, null));
    }

    [Theory]
    [InlineData("pulse/native")]
    [InlineData("pipewire-0")]
    public void ASoundServerSocketCountsWithoutACard(string socket)
    {
        using var runtime = new TempFolder();
        // A plain empty file does for the socket, since its presence is what counts.
        // "pulse/native" needs its parent folder made first; for "pipewire-0" the parent is the
        // runtime folder, which already exists.
        var path = Path.Combine(runtime.Path, socket);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
        Assert.True(AudioDevices.MayExistOnLinux(null, runtime.Path, null));
        Assert.True(AudioDevices.MayExistOnLinux(null, null, "tcp:host"));
    }

    [Fact]
    public void WithoutADeviceTheGameSaysSoOnce()
    {
        var said = new List<string>();
        using var audio = new RaylibAudio(enabled: true, said.Add, deviceMayExist: () => false);
        Assert.False(audio.HasDevice);
        Assert.Equal([AudioDevices.SilentNotice], said);
    }
}
