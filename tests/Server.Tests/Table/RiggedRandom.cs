using TeenPatti.Protocol.Fairness;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>A source that makes the shuffle put the given cards on top of the deck, in order, for every game.</summary>
internal sealed class RiggedRandom : IRandomSource
{
    private readonly int[] _target;
    private readonly int[] _choices;
    private int _at;

    public RiggedRandom(params int[] top)
    {
        var target = _target = top.Concat(Enumerable.Range(0, 52).Except(top)).ToArray();
        var cards = Enumerable.Range(0, 52).ToArray();
        _choices = new int[51];
        for (int i = 51, k = 0; i > 0; i--, k++)
        {
            var j = Array.IndexOf(cards, target[i], 0, i + 1);
            _choices[k] = j;
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }

    public int Next(int maxExclusive)
    {
        var v = _choices[_at];
        _at = (_at + 1) % _choices.Length;
        return v;
    }

    /// <summary>The rigged order whatever the seeds say (a dishonest deal, as far as the players can tell).</summary>
    public int[] DeckOrder(ShuffleSeeds seeds) => _target.ToArray();
}
