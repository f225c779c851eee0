/// <summary>
/// The pop-up canvas, drawn over every screen (layer <see cref="Layer"/>) and kept across screen loads: the
/// settings panel, the share, join, quit and message pop-ups and the short notice, all hidden at first, and their
/// <see cref="PopUpController"/>.
/// </summary>
public static class PopUpLayout
{
    /// <summary>
    /// Kept below LongLivedObjects.NoticeLayer (110), so the no-internet banner stays visible over
    /// a pop-up's dim layer.
    /// </summary>
    public const int Layer = 100;

    /// <summary>Builds the canvas and returns its controller, wired to the widgets built here.</summary>
    public static PopUpController Build(GameEngine engine) => engine.Lifecycle.Build(() =>
    {
        var root = Ui.Canvas(engine, "PopUpCanvas", Layer);
        // Added before the pop-ups because their buttons take its methods as handlers. It claims
        // its instance only when the surrounding build ends, by which time the properties below
        // are set.
        var pc = root.Add<PopUpController>();

        var settings = BuildSettings(root, engine);
        var share = BuildShare(root, pc, out var shareTextCode, out var codeCopied);
        var join = BuildJoin(root, pc, out var roomCode, out var wrongTable);
        var quit = BuildQuit(root, pc);
        var message = BuildMessage(root, pc, out var title, out var text);

        // The controller's Show and Hide methods use most of these properties without a null
        // check, so each one must be assigned before the build ends. Only CodeCopied, Notice and
        // NoticeText may be null there.
        pc.SettingPanel = settings;
        pc.SharePopUp = share;
        pc.JoinPopUp = join;
        pc.QuitPopUp = quit;
        pc.PopUp = message;
        pc.WrongTable = wrongTable;
        pc.RoomCode = roomCode;
        pc.Title = title;
        pc.Message = text;
        pc.ShareTextCode = shareTextCode;
        pc.CodeCopied = codeCopied;
        // the short notice needs no answer: presses go through it
        var notice = Looks.Card(root, "Notice", 0, 250, 560, 70, Looks.PanelDark, blocks: false);
        pc.Notice = notice;
        pc.NoticeText = Ui.Label(notice, "NoticeText", 0, 0, 530, 50, "", Looks.BodySize, Looks.GoldLight, bold: true).Get<TextLabel>();

        // The code-copied and wrong-table labels are not in this list: they sit inside hidden
        // panels, and ShowShareCode and ShowJoinPopUp hide them again before each showing.
        foreach (var p in new[] { settings, share, join, quit, message, notice }) p.Hide();
        return pc;
    });

    /// <summary>
    /// Takes no PopUpController, since the switches, logout and close button are handled by the
    /// SettingPanel component on the panel itself; the controller only shows the panel.
    /// </summary>
    private static ScreenObject BuildSettings(ScreenObject root, GameEngine engine)
    {
        var panel = Ui.Group(root, "SettingPanel", 0, 0, Ui.DesignWidth, Ui.DesignHeight);
        Looks.Dim(panel);
        var box = Looks.Card(panel, "Box", 0, 0, 640, 500);
        Looks.Heading(box, "Heading", 0, -200, 560, "Settings", Looks.TitleSize);
        var sp = panel.Add<SettingPanel>();

        // Returns the background, the label and the switch picture, in that order. They are
        // siblings under the box, not nested, so hiding or moving the background alone would leave
        // the other two in place.
        ScreenObject[] SwitchRow(string label, string name, float y, Action flip)
        {
            var row = Ui.Panel(box, name + "Row", 0, y, 540, 70, Looks.RowDark, 12, blocks: false);
            var text = Ui.Label(box, name + "Label", -175, y, 170, 50, label, Looks.HeadingSize, Looks.Cream, TextAlign.Left, bold: true);
            var sw = Ui.Image(box, name, 190, y, 120, 56, LobbySprites.SwitchOn);
            sw.Add<Button>(b => b.AddHandler(flip));
            return [row, text, sw];
        }

        // The slider fits between label and switch of the same row: it spans 15 ± 105, from -90 to
        // 120, while the label ends at -175 + 85 = -90 and the switch starts at 190 - 60 = 130.
        Slider VolumeSlider(string name, float y)
        {
            var o = Ui.Group(box, name, 15, y, 210, 36);
            return o.Add<Slider>();
        }

        // Index 2 is the switch picture in the array SwitchRow returns.
        sp.Sound = SwitchRow("Sound", "Sound", -110, sp.SoundAction)[2].Get<ImageView>()!;
        sp.EffectsVolume = VolumeSlider("EffectsVolume", -110);
        sp.Music = SwitchRow("Music", "Music", -25, sp.MusicAction)[2].Get<ImageView>()!;
        sp.MusicVolume = VolumeSlider("MusicVolume", -25);
        // Unlike the sound and music rows, all three pieces are kept, so the panel can treat the
        // vibration row as a whole.
        sp.VibrationRow = SwitchRow("Vibration", "Vibration", 60, sp.VibrationAction);
        sp.Vibration = sp.VibrationRow[2].Get<ImageView>()!;
        sp.GameVersion = Looks.Text(box, "gameVersion", 0, 130, 540, 36, "Game Version : " + engine.Services.Settings.GameVersion, Looks.SmallSize, Looks.Muted).Get<TextLabel>()!;
        Looks.RedButton(box, "LogoutButton", 0, 200, 260, 64, "Logout", sp.LogoutAction, Looks.HeadingSize);
        var close = Looks.CloseButton(box, "SettingClose", 276, -206, sp.ClosePanel);
        // Enter is given no button here; Escape presses the close button.
        Looks.Keys(panel, null, close);
        return panel;
    }

    private static ScreenObject BuildShare(ScreenObject root, PopUpController pc, out TextLabel code, out ScreenObject copied)
    {
        var panel = Ui.Group(root, "SharePopUp", 0, 0, Ui.DesignWidth, Ui.DesignHeight);
        Looks.Dim(panel);
        var box = Looks.Card(panel, "Box", 0, 0, 660, 420);
        Looks.Heading(box, "Heading", 0, -165, 560, "Private Table", Looks.TitleSize);
        Looks.Text(box, "Hint", 0, -100, 580, 36, "Share this code with your friends so they can join", Looks.SmallSize, Looks.Muted);
        var codeBox = Ui.Panel(box, "CodeBox", 0, -25, 420, 90, Looks.Felt, 14, blocks: false);
        // This label is also where the code is stored: ShowShareCode writes it, and CopyCode and
        // InvitationText read it back. Any decoration added to its text would end up in the copied
        // code.
        code = Ui.Label(codeBox, "ShareTextCode", 0, 0, 400, 80, "", 48, Looks.GoldLight, bold: true).Get<TextLabel>()!;
        Looks.GoldButton(box, "ShareButton", -150, 85, 250, 64, "Share", pc.ShareText, Looks.HeadingSize);
        var copy = Looks.GreenButton(box, "CopyCodeButton", 150, 85, 250, 64, "Copy code", pc.CopyCode, Looks.HeadingSize);
        // Serves both buttons: CopyCode shows it, and so does ShareText on platforms other than
        // Android, where the invitation goes to the clipboard.
        copied = Ui.Label(box, "CodeCopied", 0, 160, 400, 40, "Code copied", Looks.BodySize, Looks.GoldLight, bold: true);
        var close = Looks.CloseButton(box, "ShareClose", 286, -166, pc.RemovePopUp);
        // Enter copies the bare code rather than sharing the whole invitation.
        Looks.Keys(panel, copy, close);
        return panel;
    }

    private static ScreenObject BuildJoin(ScreenObject root, PopUpController pc, out TextInput field, out ScreenObject wrongTable)
    {
        var panel = Ui.Group(root, "JoinPopUp", 0, 0, Ui.DesignWidth, Ui.DesignHeight);
        Looks.Dim(panel);
        var box = Looks.Card(panel, "Box", 0, 0, 660, 420);
        Looks.Heading(box, "Heading", 0, -165, 560, "Join Private Table", Looks.TitleSize);
        Looks.Text(box, "Hint", 0, -100, 580, 36, "Enter the table code your friend shared", Looks.SmallSize, Looks.Muted);
        var input = Ui.Input(box, "RoomCode", 0, -30, 440, 70, "Table code", limit: 16);
        field = input.Get<TextInput>()!;
        field.FontSize = 32;
        // Submitting the field takes the same path as the Join button: the wrong-table notice is
        // hidden, and an empty code is not reported.
        field.OnSubmit(_ => pc.ClickOnJoinGame());
        wrongTable = Ui.Label(box, "WorngTable", 0, 30, 580, 36, "No table found for this code. Try another one.", Looks.SmallSize, Rgba.FromHex("#FF8A80"), bold: true);
        var joinButton = Looks.GoldButton(box, "JoinButton", 0, 115, 280, 68, "Join", pc.ClickOnJoinGame, Looks.HeadingSize);
        // Closing here differs from the share pop-up: HidePopUp asks to leave to the lobby and
        // hides nothing itself, whereas RemovePopUp only hides.
        var close = Looks.CloseButton(box, "JoinClose", 286, -166, pc.HidePopUp);
        Looks.Keys(panel, joinButton, close);
        return panel;
    }

    private static ScreenObject BuildQuit(ScreenObject root, PopUpController pc)
    {
        var panel = Ui.Group(root, "QuitPopUp", 0, 0, Ui.DesignWidth, Ui.DesignHeight);
        Looks.Dim(panel);
        var box = Looks.Card(panel, "Box", 0, 0, 620, 330);
        Looks.Heading(box, "Heading", 0, -110, 540, "Leave Table", Looks.TitleSize);
        Looks.Text(box, "Question", 0, -30, 540, 70, "Do you really want to leave the table?", Looks.BodySize);
        // Yes does not leave the table by itself. YesAction reports the type last given to
        // ShowQuitPopUp or ShowPopUp, and whoever listens to that report acts on it.
        var yes = Looks.RedButton(box, "QuitYes", -130, 90, 220, 64, "Yes", pc.YesAction, Looks.HeadingSize);
        var no = Looks.GreenButton(box, "QuitNo", 130, 90, 220, 64, "No", pc.NoAction, Looks.HeadingSize);
        Looks.Keys(panel, yes, no);
        return panel;
    }

    private static ScreenObject BuildMessage(ScreenObject root, PopUpController pc, out TextLabel title, out TextLabel message)
    {
        var panel = Ui.Group(root, "PopUp", 0, 0, Ui.DesignWidth, Ui.DesignHeight);
        Looks.Dim(panel);
        var box = Looks.Card(panel, "Box", 0, 0, 620, 340);
        title = Looks.Heading(box, "Title", 0, -115, 540, "", Looks.TitleSize).Get<TextLabel>()!;
        message = Looks.Text(box, "Message", 0, -15, 540, 110, "", Looks.BodySize).Get<TextLabel>()!;
        // OK is also a confirmation: for an unaffordable stake row, PriceCell shows this pop-up
        // with type 102, and pressing OK reports 102 before the pop-ups close.
        var ok = Looks.GoldButton(box, "PopUpOk", 0, 100, 220, 64, "OK", pc.YesAction, Looks.HeadingSize);
        // Both keys press OK, so dismissing the message by keyboard reports its type too.
        Looks.Keys(panel, ok, ok);
        return panel;
    }
}
