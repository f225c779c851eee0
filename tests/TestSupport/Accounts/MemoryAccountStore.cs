/*
 * Holds players, bots, the house and table escrows as accounts in one dictionary, so moving coins
 * between them is only a change of balances. GetEscrowAccountAsync opens an escrow per table key,
 * TransferAsync moves coins and notes in the escrow's book who paid in, and RefundOpenEscrowsAsync
 * pays those books back. Tokens and avatars sit in dictionaries of their own under the same
 * account ids. The asynchronous methods do their work before returning and hand back finished
 * tasks.
 */
using TeenPatti.Server.Accounts;

/// <summary>
/// An in-memory account store with the wallet rules of the real one: one transfer applies whole or not at all,
/// no balance below zero, escrow contributions remembered until the escrow is empty (for the refund). It stands in
/// for the wallet of the table server and its bots, and for the token check of the realtime service.
/// </summary>
public sealed class MemoryAccountStore : ITokenCheck, IWalletStore
{
    /// <summary>
    /// Guards the dictionaries and counters. The lock can be taken again by the thread that holds
    /// it, which EnsureBotAsync relies on when it calls IssueToken.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<long, (string Name, long Coins, bool Bot)> _accounts = [];
    private readonly Dictionary<string, long> _escrows = new(StringComparer.Ordinal);
    private readonly Dictionary<long, Dictionary<long, long>> _escrowIn = [];
    private readonly Dictionary<long, string> _tokens = [];
    /// <summary>
    /// Raised before use, so the first id drawn is 5001. Escrows add 1,000,000 to the number they
    /// draw, which keeps them apart from bots and the house.
    /// </summary>
    private long _nextId = 5000;
    /// <summary>
    /// Net coins brought in from outside by Add, SetBalance, grants and the house float. Transfers
    /// that sum to zero leave it unchanged, so a test can compare it with Total.
    /// </summary>
    private long _granted;

    /// <summary>
    /// Counts applied transfers only; a refused one returns before the increment.
    /// </summary>
    public int Transfers { get; private set; }

    public long Add(long id, long coins, string? name = null)
    {
        lock (_gate)
        {
            _accounts[id] = (name ?? "player" + id, coins, false);
            _granted += coins;
            return id;
        }
    }

    private readonly Dictionary<long, int> _images = [];

    /// <summary>The avatar the player chose (1 unless set).</summary>
    public void SetImage(long id, int image)
    {
        lock (_gate) _images[id] = image;
    }

    public long Balance(long id)
    {
        lock (_gate) return _accounts[id].Coins;
    }

    public void SetBalance(long id, long coins)
    {
        lock (_gate)
        {
            var a = _accounts[id];
            _granted += coins - a.Coins;
            _accounts[id] = a with { Coins = coins };
        }
    }

    public long EscrowBalance => Sum(_escrows.Values);

    /// <summary>
    /// Includes escrow and house balances, so a bet moving from a player to the pot does not change
    /// it.
    /// </summary>
    public long Total
    {
        get { lock (_gate) return _accounts.Values.Sum(a => a.Coins); }
    }

    private long Sum(IEnumerable<long> ids)
    {
        lock (_gate) return ids.Sum(id => _accounts[id].Coins);
    }

    public string TokenOf(long id)
    {
        lock (_gate) return _tokens[id];
    }

    public Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default)
    {
        lock (_gate) return Task.FromResult(_tokens.TryGetValue(accountId, out var t) && t == token);
    }

    /// <summary>
    /// Overwrites the account's earlier token, which IsTokenOfAsync then stops accepting.
    /// </summary>
    public string IssueToken(long id)
    {
        lock (_gate) return _tokens[id] = "t" + id + "-" + Guid.NewGuid().ToString("N");
    }

    /// <summary>While true, reads and transfers fail as they do while the database is down.</summary>
    public bool Unreachable { get; set; }

    /// <summary>
    /// Called by GetAccountAsync and TransferAsync before they take the lock, so nothing has
    /// changed when it throws. They are not async methods, so the exception leaves the call itself
    /// rather than a returned task. Balances and refunds do not come through here and keep working
    /// during an outage.
    /// </summary>
    private void ThrowIfUnreachable()
    {
        if (Unreachable) throw new AccountStoreUnavailableException("the account store is unreachable", new IOException("connection refused"));
    }

    /// <summary>
    /// Escrow ids give null like unknown ones, although their balances live in the same dictionary.
    /// </summary>
    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default)
    {
        ThrowIfUnreachable();
        lock (_gate)
            return Task.FromResult(_accounts.TryGetValue(accountId, out var a) && !_escrows.ContainsValue(accountId)
                ? new AccountInfo(accountId, a.Name, a.Coins, _images.GetValueOrDefault(accountId, 1), a.Bot) : null);
    }

    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default)
    {
        ThrowIfUnreachable();
        lock (_gate)
        {
            var sum = changes.Sum(c => c.Delta);
            // Ordinary transfers must balance to zero; only the three grant kinds may create or
            // remove coins.
            if (sum != 0 && kind is not (LedgerKind.RegistrationGrant or LedgerKind.BotGrant or LedgerKind.BonusGrant))
                return Task.FromResult(false);
            // New balances are worked out here first, so an unknown account or a negative result
            // refuses the transfer with nothing written. Changes to the same account add up and
            // only the end value is checked: with 100 coins, -150 and +100 leave 50 and pass.
            var after = new Dictionary<long, long>();
            foreach (var c in changes)
            {
                if (!_accounts.TryGetValue(c.AccountId, out var a)) return Task.FromResult(false);
                after[c.AccountId] = after.GetValueOrDefault(c.AccountId, a.Coins) + c.Delta;
            }
            if (after.Values.Any(v => v < 0)) return Task.FromResult(false);
            foreach (var (id, coins) in after) _accounts[id] = _accounts[id] with { Coins = coins };
            foreach (var escrow in changes.Select(c => c.AccountId).Where(_escrowIn.ContainsKey).Distinct())
            {
                var book = _escrowIn[escrow];
                // An emptied escrow has been paid out, so its book is cleared and a later refund
                // finds nothing to return.
                if (_accounts[escrow].Coins == 0) { book.Clear(); continue; }
                // Delta is negative here, so subtracting it raises the entry: a first bet of -10
                // records 10, and another makes it 20.
                foreach (var c in changes.Where(c => c.AccountId != escrow && c.Delta < 0))
                    book[c.AccountId] = book.GetValueOrDefault(c.AccountId) - c.Delta;
            }
            _granted += sum;
            Transfers++;
            return Task.FromResult(true);
        }
    }

    public Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default)
    {
        lock (_gate)
        {
            if (!_escrows.TryGetValue(tableKey, out var id))
            {
                id = ++_nextId + 1_000_000;
                _escrows[tableKey] = id;
                _accounts[id] = ("escrow " + tableKey, 0, false);
                _escrowIn[id] = [];
            }
            return Task.FromResult(id);
        }
    }

    /// <summary>
    /// Gives each contributor back what the books record and returns the sum. Clearing each book
    /// afterwards makes a second call return 0 unless new coins were paid in.
    /// </summary>
    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default)
    {
        lock (_gate)
        {
            long refunded = 0;
            foreach (var (escrow, book) in _escrowIn)
            {
                foreach (var (id, amount) in book)
                {
                    _accounts[id] = _accounts[id] with { Coins = _accounts[id].Coins + amount };
                    _accounts[escrow] = _accounts[escrow] with { Coins = _accounts[escrow].Coins - amount };
                    refunded += amount;
                }
                book.Clear();
            }
            return Task.FromResult(refunded);
        }
    }

    /// <summary>Coins the house bank opens with when the first bot needs it.</summary>
    public long HouseFloat { get; set; } = 1_000_000;

    /// <summary>The house bank's id once a bot has needed it.</summary>
    public long? House { get; private set; }

    public Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default)
    {
        lock (_gate)
        {
            var existing = _accounts.FirstOrDefault(a => a.Value.Bot && a.Value.Name == name);
            // FirstOrDefault gives an entry with a null name when no bot matches, which is how a
            // new bot is told from a known one.
            var id = existing.Value.Name is null ? ++_nextId : existing.Key;
            var coins = existing.Value.Name is null ? 0 : existing.Value.Coins;
            if (House is not { } house)
            {
                House = house = ++_nextId;
                _accounts[house] = ("house", HouseFloat, false);
                _granted += HouseFloat;
            }
            var bank = _accounts[house];
            // Brings the bot to startingCoins at the house's expense. With a start of 1000, a bot
            // holding 300 takes 700 from the bank, and one holding 1500 returns 500. If the bank
            // cannot cover the gap, the bot keeps what it has.
            var settled = bank.Coins >= startingCoins - coins ? startingCoins : coins;
            _accounts[house] = bank with { Coins = bank.Coins - (settled - coins) };
            _accounts[id] = (name, settled, true);
            return Task.FromResult(new BotLogin(id, name, IssueToken(id)));
        }
    }

    public Task<long> TotalCoinsAsync(CancellationToken cancel = default) => Task.FromResult(Total);

    public Task<long> TotalGrantedAsync(CancellationToken cancel = default)
    {
        lock (_gate) return Task.FromResult(_granted);
    }
}
