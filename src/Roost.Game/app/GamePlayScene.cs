using System.Numerics;
using Roost.Game.MiniGames;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// "GamePlay", the level scene: the sky backdrop, the board (two columns of branches, the containers birds
/// rest and fly in), the HUD, and the root with the level's controllers. It is built again for every level.
/// </summary>
public static class GamePlayScene
{
    public const string Name = SceneName.GAME_PLAY;

    public static void Build(Scene scene) => BuildRoot(scene);

    /// <summary>
    /// Builds the scene and returns its root (the versus scene adds its match to it). <paramref name="addLevel"/>
    /// puts a level of its own, with its own models, on the board (the versus match's); else the campaign's.
    /// </summary>
    public static GamePlayController BuildRoot(Scene scene, Func<GameObject, Level>? addLevel = null)
    {
        BoardModels.Register();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#6EC3F0");

        SkinTemplates.Register();
        var (themeBack, standLeft, standRight, themeFront) = SkinLayers();

        var rootGo = new GameObject("GamePlayController");
        var root = rootGo.AddComponent<GamePlayController>();
        root.playerContain = rootGo.AddComponent<PlayerContain>();
        root.returnController = rootGo.AddComponent<ReturnController>();
        root.tutorialController = rootGo.AddComponent<TutorialController>();
        root.hintController = rootGo.AddComponent<HintController>();
        root.extralPlayController = rootGo.AddComponent<ExtralPlayController>();
        root.scoreController = rootGo.AddComponent<ScoreController>();
        root.iqScoreController = rootGo.AddComponent<IQScoreController>();
        root.skinController = rootGo.AddComponent<SkinController>();
        root.skinController.themeParent = themeBack;
        root.skinController.standLeft = standLeft;
        root.skinController.standRight = standRight;
        root.skinController.themeParentFront = themeFront;
        root.miniGameController = rootGo.AddComponent<MiniGameController>();

        var board = new GameObject("Board");
        var level = addLevel?.Invoke(board) ?? CampaignLevel(board);
        root.level = level;

        // One tap area over the whole board; it hands each tap to the nearest branch.
        var tap = board.AddComponent<BoxCollider2D>();
        tap.Size = new Vector2(10.8f, 19.2f);
        board.AddComponent<BoardInput>();

        var (left, leftContent) = Column(board.Transform, "LeftColumn", isRight: false);
        var (right, rightContent) = Column(board.Transform, "RightColumn", isRight: true);
        level.StandParentLeft = left;
        level.StandParentRight = right;
        left.gridLayout!.partner = right.gridLayout;
        right.gridLayout!.partner = left.gridLayout;
        level.leftStandParent = leftContent;
        level.rightStandParent = rightContent;
        level.birdParent = new GameObject("Birds").Transform;
        level.birdParent.SetParent(board.Transform, false);
        level.birdParentWhenFly = new GameObject("BirdsFlying").Transform;
        level.birdParentWhenFly.SetParent(board.Transform, false);
        level.extralShowParent = new GameObject("Extrals").Transform;
        level.extralShowParent.SetParent(board.Transform, false);

        var ui = Canvas.Create("GamePlayUI", "UI", 0);
        root.gameScene = GameScene.Build(ui);
        // The level's IQ counter under the title and the combo name that pops over the board.
        var hudRoot = root.gameScene.hudRoot ?? ui.Transform;
        root.iqScoreController.BuildCounter(hudRoot);
        ComboPopView.Build(hudRoot, root.scoreController);
        WireEventButtons(root.miniGameController, root.gameScene);
        // The remove-ads button, in the corner the sale pack on offer takes over while there is one.
        root.gameScene.removeADSBtn = Shop.RemoveAdsButton.Build(hudRoot, new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-100, Puzzle.GameScene.BottomRowY)).button;
        // The sale pack on offer, in the bottom right corner opposite the event button.
        root.packItem = Shop.PackItem.Build(hudRoot, new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-100, Puzzle.GameScene.BottomRowY));
        // The product carousel for store reviews: its button stays hidden unless the remote value allows this build.
        Shop.ReviewIAPController.Build(hudRoot);
        // The seasonal dress-up of the HUD's buttons; nothing switches it on yet.
        root.gameThemeController = Shop.GameThemeController.Build(rootGo, hudRoot, root.gameScene);
        return root;
    }

    private static Level CampaignLevel(GameObject board)
    {
        var level = board.AddComponent<Level>();
        foreach (var type in Enum.GetValues<TypeStand>())
            level.standModels.Add(Resources.Load<GameObject>(BoardModels.StandPrefix + type)!);
        for (int k = 0; k < LevelFile.NumBirdModels; k++)
            level.birdModels.Add(Resources.Load<GameObject>(BoardModels.BirdPrefix + k)!);
        return level;
    }

    /// <summary>
    /// The level screen's two event buttons are the registers' buttons: each register shows or hides its own and
    /// puts its hint hand on it. The buttons keep the level screen's handler, which opens the live event.
    /// </summary>
    private static void WireEventButtons(MiniGameController games, GameScene scene)
    {
        games.MakeRegisters();
        Wire(games.connectBirdMG, scene.btnConnectMiniGame);
        Wire(games.tripleBirdMG, scene.btnTripleMiniGame);

        static void Wire(EventRegister? register, Button? button)
        {
            if (register is null || button is null) return;
            register.openBtn = button;
            register.wireOpenButton = false;
            var hand = UiFactory.Image("EventHand", button.Transform, GameArt.Hand());
            hand.RaycastTarget = false;
            hand.RectTransform.Place(new Vector2(50, -60), new Vector2(100, 120));
            hand.GameObject.SetActive(false);
            hand.Transform.TweenScale(1.12f, 0.5f).SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo).SetTarget(hand.Transform);
            register.hand = hand.GameObject;
            var count = UiFactory.Caption("EventCountDown", button.Transform, "", 30, 16, wrap: false);
            count.RectTransform.Place(new Vector2(0, -84), new Vector2(200, 40));
            register.coolDownTxt = count;
        }
    }

    /// <summary>Where the skins go: the theme's backdrop, the two side houses at the foot of the screen, and
    /// the theme's foreground, drawn over the board and under the HUD.</summary>
    private static (Transform back, Transform left, Transform right, Transform front) SkinLayers()
    {
        var bg = Canvas.Create("Background", "Background", 0);
        var back = ((RectTransform)GameObject.CreateUI("Theme", bg.Transform).Transform).Stretch();
        Transform Side(string name, bool right)
        {
            var rt = (RectTransform)GameObject.CreateUI(name, bg.Transform).Transform;
            rt.SetAnchors(new Vector2(right ? 1 : 0, 0), new Vector2(right ? 1 : 0, 0), new Vector2(right ? 1 : 0, 0));
            rt.Place(new Vector2(right ? -SideHouseMargin.X : SideHouseMargin.X, SideHouseMargin.Y), SideHouseSize);
            return rt;
        }
        var left = Side("StandLeft", false);
        var right = Side("StandRight", true);
        var frontCanvas = Canvas.Create("ThemeFront", "Effect", -100);
        var front = ((RectTransform)GameObject.CreateUI("Theme", frontCanvas.Transform).Transform).Stretch();
        return (back, left, right, front);
    }

    /// <summary>The side houses' holders: their size and their distance from the bottom corners, design pixels.</summary>
    public static readonly Vector2 SideHouseSize = new(220, 360), SideHouseMargin = new(14, 190);

    private static (StandParent, Transform) Column(Transform board, string name, bool isRight)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(board, false);
        // Until a level fits it to the HUD (Level.Build), the column stands in the shipped HUD's free band.
        var band = BoardBand.ToWorld(BoardBand.DefaultDesign);
        go.Transform.LocalPosition = new Vector3(isRight ? -StandParent.AnchorX : StandParent.AnchorX, (band.bottom + band.top) / 2, 0);
        var column = go.AddComponent<StandParent>();
        column.isRight = isRight;
        column.GameUIParentScale = go.Transform;
        column.standRect = go.Transform;
        var content = new GameObject("Stands");
        content.Transform.SetParent(go.Transform, false);
        content.Transform.LocalPosition = new Vector3((isRight ? 1 : -1) * StandParent.RectWidth / 2, 0, 0);
        var grid = content.AddComponent<StandGridLayout>();
        // The right column sits half a step lower, so facing branches interleave.
        grid.stagger = isRight ? 0.5f : 0f;
        grid.fitHeight = band.top - band.bottom;
        column.gridLayout = grid;
        return (column, content.Transform);
    }

    /// <summary>"Level N" in the player's language.</summary>
    public static string LevelText(int level) => GameScene.LevelTitle(level);
}
