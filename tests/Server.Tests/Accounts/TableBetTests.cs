/*
 * Checks the stake levels that TABLE_BET returns to a signed-in player, and that an empty token
 * gets none. The limits are tested as relations to each row's boot, so levels can be added or
 * changed within 10 to 10,000 as long as those relations hold.
 */
namespace TeenPatti.Server.Tests.Accounts;

public class TableBetTests
{
    [Fact]
    public async Task TheCatalogueHasStakeLevelsForBothVariations()
    {
        await using var service = await TestAccountService.StartAsync();
        var token = await service.TokenAsync("Anika");

        var answer = await service.PostAsync(("TAG", "TABLE_BET"), ("gameVersion", "1.0"), ("device", "d"), ("token", token));
        Answers.Ok(answer);
        var rows = answer["data"]!.AsArray().Select(r => r!.AsObject()).ToList();
        // Each game type is checked by itself, so a full set of levels for one can't hide a gap in
        // the other.
        foreach (var gameType in new[] { 1, 7 })
        {
            var levels = rows.Where(r => (int)r["game_type"]! == gameType).ToList();
            Assert.True(levels.Count >= 5);
            Assert.Equal(10, levels.Min(r => (long)r["boot"]!));
            Assert.Equal(10_000, levels.Max(r => (long)r["boot"]!));
            // One level for each list is enough, and it need not be the same level.
            Assert.Contains(levels, r => (int)r["public_list"]! != 0);
            Assert.Contains(levels, r => (int)r["private_list"]! != 0);
            foreach (var row in levels)
            {
                var boot = (long)row["boot"]!;
                // A boot of 10 gives a pot limit of 10,240, and a boot of 10,000 gives 10,240,000.
                Assert.Equal(1024 * boot, (long)row["pot_limit"]!);
                Assert.Equal(4, (int)row["max_blind"]!);
                Assert.Equal(0, (long)row["max_bet"]! % boot);
                Assert.Equal(0, (long)row["max_blind_bet"]! % boot);
                Assert.True((long)row["max_blind_bet"]! < (long)row["max_bet"]!);
                // Read as long, so that a value too big for an int fails this check and not the
                // cast.
                Assert.True((long)row["pot_limit"]! <= int.MaxValue);
            }
        }
    }

    [Fact]
    public async Task TheCatalogueNeedsASignedInPlayer()
    {
        await using var service = await TestAccountService.StartAsync();
        Answers.Refused(await service.PostAsync(("TAG", "TABLE_BET"), ("gameVersion", "1.0"), ("device", "d"), ("token", "")),
            "Session expired.");
    }
}
