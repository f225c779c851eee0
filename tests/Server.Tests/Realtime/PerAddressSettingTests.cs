/*
 * Checks the connection and chat limits that apply per network address, as parsed from the command
 * line. Good values must reach the realtime options, absent ones leave the defaults, and bad ones
 * give null with an error text.
 */
using TeenPatti.Server.Hosting;

namespace TeenPatti.Server.Tests.Realtime;

public class PerAddressSettingTests
{
    [Fact]
    public void The_per_address_limits_are_read_from_the_command_line_and_keep_their_defaults_otherwise()
    {
        // The chat setting packs two numbers into one value, burst first and then the rate per
        // second.
        var raised = ServerCommandLine.Parse(["--connections-per-address", "3100", "--chats-per-address", "62000,15500"], out _)!;
        Assert.Equal(3100, raised.Options.Realtime.ConnectionsPerAddress);
        Assert.Equal(62000, raised.Options.Realtime.ChatPerAddressBurst);
        Assert.Equal(15500, raised.Options.Realtime.ChatPerAddressPerSecond);

        var plain = ServerCommandLine.Parse([], out _)!;
        Assert.Equal(256, plain.Options.Realtime.ConnectionsPerAddress);
        Assert.Equal(300, plain.Options.Realtime.ChatPerAddressBurst);
        Assert.Equal(100, plain.Options.Realtime.ChatPerAddressPerSecond);
    }

    /// <summary>
    /// The refused values are a zero connection limit, a pair lacking its second number, a zero
    /// rate and a pair that is not numeric.
    /// </summary>
    [Theory]
    [InlineData("--connections-per-address", "0")]
    [InlineData("--chats-per-address", "300")]
    [InlineData("--chats-per-address", "300,0")]
    [InlineData("--chats-per-address", "a,b")]
    public void Bad_per_address_limits_are_refused(params string[] args)
    {
        Assert.Null(ServerCommandLine.Parse(args, out var error));
        Assert.NotEmpty(error);
    }
}
