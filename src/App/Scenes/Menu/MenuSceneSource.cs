/*
 * Builds the main menu scene in code and wires its buttons. Build creates the GameMenu component
 * first, then BuildMenuPanel and BuildLevelSelection create the two panels and store their
 * elements in that component's fields, and the About panel comes last. Ball presses go through
 * BallShopFeedback, which asks before a purchase, while level buttons call the menu directly.
 * Positions are canvas offsets with y growing downwards, and child objects repeat the full offset
 * instead of one relative to their parent. The ball images are painted once and shared by later
 * builds and the About panel.
 */
using System.Globalization;
using System.Numerics;
using Qorv;
using Spindle.App.Levels;
using Spindle.App.Scenes.Start;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Spindle.App.Scenes.Menu;

/// <summary>
/// The scene "Menu": title, diamonds, the ball skins, buttons to the level selection, the ring mode and the About
/// panel, and the level selection with one button per level scene (1 up to the highest level registered) in a grid
/// that fits the 540 × 960 canvas.
/// </summary>
public sealed class MenuSceneSource : ISceneSource
{
    public const string Name = "Menu";
    /// <summary>The level grid at full size: 5 columns of 8 rows.</summary>
    public const int LevelColumns = 5;
    public const int LevelRows = 8;
    /// <summary>
    /// Distance between button centres at full size. Five columns span 4 × 98 = 392 between the
    /// outer centres, and eight rows end at y 780, which leaves room for the back button at 894.
    /// </summary>
    private const float CellWidth = 98, CellHeight = 84;
    public const int BallColumns = 4;
    /// <summary>One ball button per skin the levels have (at most two rows).</summary>
    public static int BallCount => Math.Min(LevelAssets.BallSkins().Length, 2 * BallColumns);

    /// <summary>Set by the win screen's level button: the next menu of the run opens on the level selection.</summary>
    public sealed class MenuRequest
    {
        /// <summary>
        /// Lives in the run's state rather than in a scene, so it outlasts the scene change between
        /// the request and the next Build, which clears it.
        /// </summary>
        public bool OpenLevelSelection;
    }

    public void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The order matters: both panels must exist before the About button is looked up by name and
    /// before ToLevelSelection can switch to the grid.
    /// </summary>
    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Node.Position = new Vector3(0, 1.2f, 9f);
        camera.Node.Rotation = LevelSceneBuilder.LookRotation(new Vector3(0, -0.3f, -1f));
        camera.Attach(new CameraView { FieldOfView = 50f, BackgroundTop = Color4.FromHex(0x6FA8DC), BackgroundBottom = Color4.FromHex(0xF6D5E5) });
        rt.CreateObject("Light").Attach(new SceneLight());

        var menuObject = rt.CreateObject("Menu");
        var menu = menuObject.Attach<GameMenu>();

        BuildMenuPanel(rt, menu);
        BuildLevelSelection(rt, menu);

        var about = AboutPanel.Build(rt, AppStartup.SettingsOf(rt));
        // BuildMenuPanel makes this button under the same name; renaming it in one place only
        // would make the lookup fail here.
        var aboutButton = rt.Find("AboutButton")!.Find<UIButton>()!;
        aboutButton.Clicked += () => about.Object.SetShown(true);
        var request = rt.RunState<MenuRequest>();
        if (request.OpenLevelSelection)
        {
            // Cleared before use so that the request counts once and a later visit opens on the
            // main panel.
            request.OpenLevelSelection = false;
            menu.ToLevelSelection();
        }
    }

    private static void BuildMenuPanel(Runtime rt, GameMenu menu)
    {
        var panel = rt.CreateObject("MenuPanel");
        menu.menuPanel = panel;
        menu.titleText = UiKit.Text(rt, panel, "TitleText", "", new Vector2(0, 150), 84, Color4.White);

        // diamonds, top right, on a plate
        UiKit.Panel(rt, panel, "DiamondPlate", new Vector2(-78, 44), new Vector2(132, 52), new Color4(0.05f, 0.08f, 0.16f, 0.45f), 0, 0.5f, new Vector2(1, 0));
        var gem = rt.CreateObject("DiamondIcon", panel);
        gem.Attach(new UIImage { Anchor = new Vector2(1, 0), Position = new Vector2(-118, 44), Size = new Vector2(38, 38), Texture = Icons.Gem, SortOrder = 1 });
        menu.diamondScoreTxt = UiKit.Text(rt, panel, "DiamondScoreText", "0", new Vector2(-56, 44), 34, Color4.White, 80, anchor: new Vector2(1, 0));
        menu.diamondScoreTxt.Align = TextAlign.Left;
        menu.diamondScoreTxt.Pivot = new Vector2(0.5f, 0.5f);

        var aboutButton = UiKit.Button(rt, panel, "AboutButton", "i", new Vector2(50, 44), new Vector2(56, 56),
            Color4.White.WithAlpha(0.9f), UiKit.Calm, 34, corner: 1f, anchor: new Vector2(0, 0));
        _ = aboutButton;
        var soundButton = UiKit.Button(rt, panel, "SoundButton", null, new Vector2(118, 44), new Vector2(56, 56),
            Color4.White.WithAlpha(0.9f), UiKit.Calm, corner: 1f, anchor: new Vector2(0, 0));
        var soundIcon = rt.CreateObject("SoundIcon", soundButton.Object);
        // The icon lies over the button, so it must let the pointer through for a press in the
        // middle to reach the button.
        var speaker = soundIcon.Attach(new UIImage { Anchor = new Vector2(0, 0), Position = new Vector2(118, 44), Size = new Vector2(34, 34), Color = UiKit.Calm, SortOrder = 3, BlocksPointer = false });
        soundButton.Object.Attach(new SoundToggle { Icon = speaker, Button = soundButton });

        UiKit.Panel(rt, panel, "BallsCard", new Vector2(0, 445), new Vector2(470, 400), Color4.FromHex(0xF7F9FD), 0, 0.1f);
        menu.ballsText = UiKit.Text(rt, panel, "BallsText", "", new Vector2(0, 280), 40, UiKit.Ink);
        menu.ballsInfoText = UiKit.Text(rt, panel, "BallsInfoText", "", new Vector2(0, 322), 24, UiKit.Ink.WithAlpha(0.75f));

        // Sizes the button, lock and price arrays alike, so one index means the same ball in all
        // three. The image list must hold at least this many entries.
        int count = BallCount;
        menu.balls = new UIButton[count];
        menu.ballLocks = new SceneObject?[count];
        var marker = UiKit.Panel(rt, panel, "SelectedBallMarker", Vector2.Zero, new Vector2(104, 104), UiKit.Accent, 1, 1f);
        menu.selectionMarker = marker;
        // Created before the loop because the click handlers capture it and PriceBadge writes into
        // its Prices array.
        var shop = panel.Attach(new BallShopFeedback { Menu = menu, Prices = new UIText?[count] });
        for (int i = 0; i < count; i++)
        {
            int col = i % BallColumns, row = i / BallColumns;
            // Centres the columns on x 0: with four columns the offsets are -1.5, -0.5, 0.5 and
            // 1.5 times 108, so -162, -54, 54 and 162. The rows lie at y 420 and 542.
            var pos = new Vector2((col - (BallColumns - 1) / 2f) * 108, 420 + row * 122);
            // a soft disc under every ball, so the selection ring and the locked balls read against the card
            UiKit.Panel(rt, panel, "BallSeat", pos, new Vector2(94, 94), Color4.FromHex(0xE3E8F2), 1, 1f).BlocksPointer = false;
            var button = UiKit.Button(rt, panel, (i + 1).ToString(CultureInfo.InvariantCulture), null, pos, new Vector2(86, 86),
                Color4.White, Color4.White, corner: 1f);
            button.Object.Find<UIImage>()!.Texture = BallImageList.Value[i];
            // A for loop has a single variable that its closures share; without this copy the
            // handlers would all pass the final value, count, which Press ignores as out of range.
            int index = i;
            button.Clicked += () => shop.Press(index);
            menu.balls[i] = button;
            menu.ballLocks[i] = PriceBadge(rt, button.Object, pos, shop, i);
        }
        shop.Note = UiKit.Text(rt, panel, "ShopNote", QORVLocalization.getString("needdiamonds"), new Vector2(0, 612), 24, Color4.FromHex(0xD62839), 440, 3);
        // Stays hidden until AfterBallPress shows it for a ball that remained locked; the shop's
        // OnFrame then fades it and hides it again.
        shop.Note.Object.SetShown(false);
        // With a dialog set, Press asks before an affordable purchase; with none it would pass the
        // press straight to the menu.
        shop.Dialog = UnlockDialog.Build(rt, null);
        shop.Dialog.UnlockButton.Clicked += shop.Confirm;
        shop.Dialog.CancelButton.Clicked += shop.Dismiss;
        // A press on the backdrop cancels like the cancel button. Dismiss also resets the question
        // and the celebration, so closing the dialog alone would leave the shop's state behind.
        shop.Dialog.Backdrop.Clicked += shop.Dismiss;
        shop.Dialog.Continue.Clicked += shop.Dismiss;

        var play = UiKit.Button(rt, panel, "LevelSelectButton", QORVLocalization.getString("levelselect"), new Vector2(0, 720),
            new Vector2(360, 96), UiKit.Accent, Color4.White, 38);
        play.Clicked += menu.ToLevelSelection;
        menu.levelselectText = UiKit.Caption(play);

        var rings = UiKit.Button(rt, panel, "RingsButton", QORVLocalization.getString("rings"), new Vector2(0, 836),
            new Vector2(300, 78), UiKit.Calm, Color4.White, 32);
        rings.Clicked += () => rt.LoadScene(Rings.RingsSceneSource.Name);
    }

    /// <summary>The skins drawn as balls for the menu's buttons (painted when first drawn).</summary>
    internal static IReadOnlyList<TextureImage> BallImages => BallImageList.Value;

    /// <summary>
    /// Lazy and static: the skins are painted on first use and the same textures serve later menu
    /// builds. The index is the skin number, which the ball buttons, the unlock dialog and the
    /// About panel rely on.
    /// </summary>
    private static readonly Lazy<TextureImage[]> BallImageList = new(() => Enumerable.Range(0, SkinTextures.Count).Select(i => SkinTextures.BallImage(i)).ToArray());

    /// <summary>On a locked ball: a lock over its middle and a dark chip with the diamond price under it.</summary>
    private static SceneObject PriceBadge(Runtime rt, SceneObject button, Vector2 ball, BallShopFeedback shop, int index)
    {
        // The chip sits 34 below the ball's centre: for a ball at y 420 it is at 454, with the
        // padlock at 414. The badge is a child of the button and is returned as the ball's lock
        // object, so hiding it hides the padlock, gem and price together.
        var at = ball + new Vector2(0, 34);
        var badge = UiKit.Panel(rt, button, "Price", at, new Vector2(66, 30), new Color4(0.08f, 0.1f, 0.18f, 0.85f), 4, 0.5f);
        var padlock = rt.CreateObject("Lock", badge.Object);
        padlock.Attach(new UIImage { Anchor = UiKit.Top, Position = ball + new Vector2(0, -6), Size = new Vector2(40, 40), Texture = Icons.Lock, SortOrder = 5, BlocksPointer = false });
        var gem = rt.CreateObject("PriceDiamond", badge.Object);
        gem.Attach(new UIImage { Anchor = UiKit.Top, Position = at + new Vector2(-15, 0), Size = new Vector2(22, 22), Texture = Icons.Gem, SortOrder = 5 });
        shop.Prices[index] = UiKit.Text(rt, badge.Object, "PriceText", GameMenu.BallPrice.ToString(CultureInfo.InvariantCulture), at + new Vector2(11, 0), 22, Color4.White, 30, 5);
        // the badge covers part of the ball button: a press on it is a press on the ball
        var ballButton = button.Find<UIButton>()!;
        var forward = badge.Object.Attach(new UIButton { Anchor = UiKit.Top, Position = at, Size = badge.Size, SortOrder = 4 });
        forward.Clicked += () =>
        {
            var ui = rt.GetSystem<UISystem>();
            // The press landed on the badge, so the ball button is made the selected object first,
            // as Confirm does before it calls BallSelection. Without that, the menu would find the
            // badge selected instead of the ball.
            if (ui is not null) ui.SelectedObject = button;
            ballButton.Press();
        };
        return badge.Object;
    }

    /// <summary>
    /// Columns and size of the level grid for <paramref name="count"/> buttons: full size while 5 × 8 holds them,
    /// else the column count (5 to 10) that keeps the buttons largest within the same area.
    /// </summary>
    public static (int Columns, float Scale) LevelGrid(int count)
    {
        (int Columns, float Scale) best = (LevelColumns, 0f);
        // Tries 5 to 10 columns. For 60 buttons, 5 columns need 12 rows and give 8/12 = 0.67, 6
        // need 10 rows and give min(5/6, 8/10) = 0.8, and 7 give 5/7 = 0.71, so the result is 6
        // columns at 0.8. Up to 40 buttons, 5 columns already give 1.
        for (int columns = LevelColumns; columns <= 2 * LevelColumns; columns++)
        {
            // Rounds up so that a part-filled row counts; zero buttons still count as one row,
            // giving scale 1.
            int rows = Math.Max(1, (count + columns - 1) / columns);
            float scale = MathF.Min(1f, MathF.Min((float)LevelColumns / columns, (float)LevelRows / rows));
            // Strictly greater, so on a tie the smaller column count stays. The starting scale of
            // 0 lets the first candidate replace it.
            if (scale > best.Scale) best = (columns, scale);
        }
        return best;
    }

    private static void BuildLevelSelection(Runtime rt, GameMenu menu)
    {
        var panel = rt.CreateObject("LevelSelectionPanel");
        menu.levelSelectionPanel = panel;
        UiKit.Panel(rt, panel, "LevelSelectionBackdrop", new Vector2(0, 0), new Vector2(540, 960), Color4.FromHex(0x1D3557, 0.55f), 0, 0f, new Vector2(0.5f, 0f)).Pivot = new Vector2(0.5f, 0f);
        UiKit.Text(rt, panel, "LevelSelectionTitle", QORVLocalization.getString("levelselect"), new Vector2(0, 96), 52, Color4.White);

        // Buttons are made for the numbers 1 to this count, and the button, tick and lock arrays
        // share its size and index.
        int count = LevelSceneSource.HighestLevel(rt.Scenes);
        var (columns, scale) = LevelGrid(count);
        menu.lvls = new UIButton[count];
        // on the menu's object, which is always shown: the marks are set in the frame the grid opens
        var marks = menu.Object.Attach(new LevelGridMarks { Menu = menu, Ticks = new UIImage?[count], Locks = new UIImage?[count] });
        // Left at zero here; LevelGridMarks moves it to the first open level not yet passed when
        // the grid opens, and hides it if there is none.
        marks.NextRing = UiKit.Panel(rt, panel, "NextLevelRing", Vector2.Zero, new Vector2(92, 82) * scale, Color4.FromHex(0xFFD166), 1, 0.34f);
        marks.NextRing.BlocksPointer = false;
        for (int i = 0; i < count; i++)
        {
            int col = i % columns, row = i / columns;
            // Columns are centred on x 0 and rows are measured from y 156, so a smaller scale
            // shrinks the grid towards its top edge. At full size the first button is at (-196,
            // 192); with 6 columns at 0.8 it is at (-196, 184.8).
            var pos = new Vector2((col - (columns - 1) / 2f) * CellWidth * scale, 156 + (36 + row * CellHeight) * scale);
            // The name is the level number counted from 1 and not just a caption: MenuAutoplay
            // looks it up as a scene name, and LevelGridMarks reads the passed state under the
            // same number.
            string name = (i + 1).ToString(CultureInfo.InvariantCulture);
            var button = UiKit.Button(rt, panel, name, name, pos, new Vector2(82, 72) * scale, Color4.White, UiKit.Ink,
                MathF.Round(34 * scale), corner: 0.3f);
            // The same handler serves the whole grid and gets no index, unlike the ball buttons.
            button.Clicked += menu.SelectedLevel;
            menu.lvls[i] = button;
            var tick = rt.CreateObject("PassedMark", button.Object);
            // The offset and size follow the scale, so the mark keeps to the button's upper right
            // corner. It lets the pointer through, so a press there still reaches the level
            // button.
            marks.Ticks[i] = tick.Attach(new UIImage { Anchor = UiKit.Top, Position = pos + new Vector2(30, -26) * scale, Size = new Vector2(28, 28) * scale, Texture = Icons.Check, SortOrder = 4, BlocksPointer = false });
            var padlock = rt.CreateObject("LockMark", button.Object);
            marks.Locks[i] = padlock.Attach(new UIImage { Anchor = UiKit.Top, Position = pos + new Vector2(28, -22) * scale, Size = new Vector2(24, 24) * scale, Texture = Icons.Lock, SortOrder = 4, BlocksPointer = false });
        }

        var back = UiKit.Button(rt, panel, "BackButton", QORVLocalization.getString("back"), new Vector2(0, 894),
            new Vector2(280, 80), UiKit.Accent, Color4.White, 34);
        back.Clicked += menu.BackToMenu;
        // Hidden at first. LevelGridMarks refreshes on the change from hidden to shown, so the
        // ticks and locks need no setting here.
        panel.SetShown(false);
    }
}
