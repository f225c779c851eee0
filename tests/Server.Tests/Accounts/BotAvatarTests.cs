/*
 * Checks that BotAvatar.For gives a name a repeatable picture number from 1 to 8, and that the
 * default bot names spread over at least five pictures.
 */
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;

namespace TeenPatti.Server.Tests.Accounts;

public class BotAvatarTests
{
    [Fact]
    public void TheDefaultBotsWearSeveralFacesEachOneOfTheEightPictures()
    {
        var faces = new BotOptions().Names.Select(BotAvatar.For).ToList();
        Assert.All(faces, f => Assert.InRange(f, 1, 8));
        Assert.True(faces.Distinct().Count() >= 5, "a table of bots should not look like one face repeated");
        Assert.Equal(BotAvatar.For("Asha"), BotAvatar.For("Asha"));
    }
}
