/// <summary>
/// The stake list of "betselection" and "Privatebetselection": the catalogue rows of the chosen variation that
/// are offered for public tables, or for creating a private one while <see cref="SessionManager.PrivateGame"/>.
/// </summary>
public sealed class PriceList : GameComponent
{
    public ScreenObject Container { get; set; } = null!;
    /// <summary>Builds one stake row under the given container.</summary>
    public Func<ScreenObject, PriceCell> NewRow { get; set; } = null!;
    public ImageView Classic { get; set; } = null!;
    public ImageView Morvel { get; set; } = null!;
    public string Selected { get; set; } = LobbySprites.TabSelected;
    public string UnSelected { get; set; } = LobbySprites.TabUnselected;

    private SessionManager Session => Context.Session;

    // The catalogue the rows were last built from; the list is rebuilt when a newer one arrives while it is shown.
    private JNode? _builtFrom;

    protected override void OnShown()
    {
        if (Session.PrivateGame) ClickOnClassic();
        else Init();
    }

    public void ClickOnClassic()
    {
        Session.GameVariation = TableVariation.Classic;
        Classic.Sprite = Selected;
        Morvel.Sprite = UnSelected;
        Init();
    }

    public void ClickOnMorvel()
    {
        Session.GameVariation = TableVariation.Morvel;
        Classic.Sprite = UnSelected;
        Morvel.Sprite = Selected;
        Init();
    }

    /// <summary>The catalogue is fetched after sign-in; a list opened before it came fills in once it is here.</summary>
    protected override void OnFrame(float dt)
    {
        if (!ReferenceEquals(Session.TableBet, _builtFrom)) Init();
    }

    /// <summary>Back from the public list to the main lobby.</summary>
    public void BackAction() => Engine.LoadScreenInBackground(ScreenNames.MainLobby);

    /// <summary>Back from the private list to the private-table lobby.</summary>
    public void BackActionToPrivate() => Engine.LoadScreenInBackground(ScreenNames.PrivateTable);

    private void Init()
    {
        foreach (var row in Container.Children.ToArray()) row.Destroy();
        _builtFrom = Session.TableBet;
        try
        {
            if (Session.TableBet is not { } catalogue) return;
            var flagKey = Session.PrivateGame ? "private_list" : "public_list";
            foreach (var record in catalogue)
            {
                if (!record["game_type"].TryGetInt(out var gameType)) return;
                if (gameType != Session.GameVariation) continue;
                if (!record["boot"].TryGetInt(out var boot)
                    || !record["pot_limit"].TryGetInt(out var potLimit)
                    || !record["max_blind"].TryGetInt(out var maxBlind)
                    || !record["max_bet"].TryGetInt(out var maxBet)
                    || !record["max_blind_bet"].TryGetInt(out var maxBlindBet)
                    || !record[flagKey].TryGetInt(out var flag)) return;
                if (flag == 0) continue;
                NewRow(Container).Placed().Init(boot, maxBet, potLimit, maxBlind, maxBlindBet);
            }
        }
        finally
        {
            Container.Get<ListLayout>()?.Arrange();
        }
    }
}
