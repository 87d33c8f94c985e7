namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.UI;
using BerryBrute.Game.UI;
using static BerryBrute.Game.Content.UiBuilder;

/// <summary>
/// The level's screen UI and its floating feedback: "Canvas" (the in-game, lose, win, pause and
/// title panels; every one but the in-game panel takes the keyboard and gamepad focus),
/// "FloatingText", "FloatingSprite" and "FloatingTextManager". A level lists the
/// canvas before its MenuManager, whose <c>menuPanels</c> name "@canvas/Game Panel",
/// "@canvas/Game Over Panel" and "@canvas/Game Win Panel". The people's screen-edge markers:
/// "Enemy Indicator" (one marker) and "EnemyIndicatorManager", whose <c>indicatorParent</c> a
/// level sets to "@canvas/Game Panel/Enemy Indicators".
/// </summary>
static class UiTemplates
{
    public const string GamePanelName = "Game Panel";
    public const string GameOverPanelName = "Game Over Panel";
    public const string GameWinPanelName = "Game Win Panel";
    public const string PausePanelName = "Pause Panel";
    public const string TitlePanelName = "Title Panel";
    public const string EnemyIndicatorsName = "Enemy Indicators";
    public const string EnemyIndicatorName = "Enemy Indicator";
    public const string EnemyIndicatorManagerName = "EnemyIndicatorManager";

    public static void Register(TemplateRegistry registry)
    {
        registry.RegisterAsset(UiLook.Rounded.Name, UiLook.Rounded);
        registry.RegisterAsset(UiLook.Box.Name, UiLook.Box);
        registry.RegisterAsset(UiLook.Round.Name, UiLook.Round);
        registry.RegisterAsset(UiLook.Roof.Name, UiLook.Roof);
        registry.RegisterAsset(UiLook.Star.Name, UiLook.Star);
        registry.RegisterAsset("Mega Kill Badge", UiLook.MegaKillBadge);
        registry.RegisterAsset("Ultra Kill Badge", UiLook.UltraKillBadge);
        registry.RegisterAsset("Unstoppable Badge", UiLook.UnstoppableBadge);

        registry.Register("Canvas", BuildCanvas);
        registry.Register("FloatingText", BuildFloatingText);
        registry.Register("FloatingSprite", BuildFloatingSprite);
        registry.Register("FloatingTextManager", () => BuildFloatingTextManager(registry));
        registry.Register(EnemyIndicatorName, BuildEnemyIndicator);
        registry.Register(EnemyIndicatorManagerName, () => BuildEnemyIndicatorManager(registry));
    }

    /// <summary>The screen UI: the in-game, lose and win panels and the pause panel on top.</summary>
    public static SceneObject BuildCanvas()
    {
        var root = new SceneObject("Canvas");
        // Above the joystick's canvas, so the pause panel covers the stick.
        root.AddComponent<Canvas>().sortOrder = 10;
        var pause = BuildPausePanel(root.Transform);
        BuildGamePanel(root.Transform, pause);
        BuildGameOverPanel(root.Transform);
        BuildGameWinPanel(root.Transform);
        // Drawn last, on top of every other panel; the title over the pause panel.
        pause.Transform.SetAsLastSibling();
        BuildTitlePanel(root.Transform);
        return root;
    }

    static void BuildGamePanel(Transform canvas, PausePanel pause)
    {
        var (rect, group) = Screen(GamePanelName, canvas);
        var panel = rect.SceneObject.AddComponent<GamePanel>();
        panel.SetUp(MenuType.Game, 0f, group, rect);

        // The people's markers: first, so the bars and buttons are drawn over them.
        Stretched(EnemyIndicatorsName, rect.Transform);

        // Feed bar, top centre, with a berry at its left end: a solid frame around a solid track,
        // so nothing of the town shows through it.
        var bar = Anchored("Feed Bar", rect.Transform, TopCenter, new Vector2(20f, -32f), new Vector2(460f, 40f));
        bar.Picture(UiLook.Rounded, UiLook.Cream);
        Stretched("Track", bar.Transform, 4f).Picture(UiLook.Rounded, UiLook.Navy, raycastTarget: false);
        var fill = Stretched("Fill", bar.Transform, 8f);
        panel.feedBarImage = fill.Picture(UiLook.Rounded, UiLook.Leaf, raycastTarget: false);
        var berry = Element("Berry", bar.Transform, MiddleLeft, MiddleLeft, Center, Vector2.Zero, new Vector2(56f, 56f));
        berry.Picture(UiLook.Round, UiLook.Berry, raycastTarget: false);
        Anchored("Leaf", berry.Transform, TopCenter, new Vector2(4f, 6f), new Vector2(20f, 14f))
            .Picture(UiLook.Round, UiLook.Leaf, raycastTarget: false);

        // Buildings left, top left: a little house and the count.
        var count = Anchored("Buildings", rect.Transform, TopLeft, new Vector2(24f, -24f), new Vector2(200f, 72f));
        count.Picture(UiLook.Rounded, UiLook.Panel);
        var house = Element("House", count.Transform, MiddleLeft, MiddleLeft, MiddleLeft, new Vector2(18f, 0f), new Vector2(44f, 44f));
        Anchored("Walls", house.Transform, BottomCenter, Vector2.Zero, new Vector2(34f, 24f)).Picture(UiLook.Box, UiLook.Sun, raycastTarget: false);
        Anchored("Roof", house.Transform, TopCenter, Vector2.Zero, new Vector2(44f, 22f)).Picture(UiLook.Roof, UiLook.Orange, raycastTarget: false);
        Anchored("Door", house.Transform, BottomCenter, Vector2.Zero, new Vector2(10f, 14f)).Picture(UiLook.Box, UiLook.Navy, raycastTarget: false);
        var number = Element("Count", count.Transform, Vector2.Zero, Vector2.One, Center, new Vector2(34f, 0f), new Vector2(-80f, 0f));
        panel.buildingText = number.Text("12", 44f, Color.White);

        // Restart and pause, top right.
        RoundButton("Restart Button", rect.Transform, TopRight, new Vector2(-24f, -24f), new Vector2(176f, 72f),
            UiLook.Orange, "RESTART", 28f, panel, nameof(GamePanel.OnClick_Refresh));
        RoundButton("Pause Button", rect.Transform, TopRight, new Vector2(-216f, -24f), new Vector2(72f, 72f),
            UiLook.Sky, "II", 32f, pause, nameof(PausePanel.OnClick_Pause));
    }

    static void BuildGameOverPanel(Transform canvas)
    {
        var (rect, group) = Screen(GameOverPanelName, canvas);
        var panel = rect.SceneObject.AddComponent<GameOverPanel>();
        panel.SetUp(MenuType.GameOver, 1f, group, rect);
        var card = Card(rect.Transform, new Vector2(600f, 380f));
        Anchored("Title", card.Transform, TopCenter, new Vector2(0f, -36f), new Vector2(560f, 80f)).Text("GAME OVER", 64f, UiLook.Berry);
        Anchored("Subtitle", card.Transform, TopCenter, new Vector2(0f, -124f), new Vector2(560f, 40f)).Text("The town held out this time.", 28f, UiLook.Navy);
        var retry = RoundButton("Restart Button", card.Transform, BottomCenter, new Vector2(0f, 40f), new Vector2(340f, 100f),
            UiLook.Leaf, "TRY AGAIN", 44f, panel, nameof(GameOverPanel.OnClick_Refresh));
        rect.SceneObject.AddComponent<FocusScope>().firstFocus = retry;
    }

    static void BuildGameWinPanel(Transform canvas)
    {
        var (rect, group) = Screen(GameWinPanelName, canvas);
        var panel = rect.SceneObject.AddComponent<GameWinPanel>();
        // Long enough to watch the last building come down.
        panel.SetUp(MenuType.GameWin, 2f, group, rect);
        // A light dim and a card at the left: the creature's win pose at the screen's centre stays
        // in full view.
        Stretched("Dim", rect.Transform).Picture(null, UiLook.Dim with { A = 0.2f });
        var card = Anchored("Card", rect.Transform, MiddleLeft, new Vector2(24f, 0f), new Vector2(360f, 460f));
        card.Picture(UiLook.Rounded, UiLook.Cream);
        Anchored("Title", card.Transform, TopCenter, new Vector2(0f, -32f), new Vector2(340f, 60f)).Text("TOWN SMASHED!", 36f, UiLook.Orange);
        panel.LevelText = Anchored("Level", card.Transform, TopCenter, new Vector2(0f, -100f), new Vector2(340f, 48f)).Text("Level 1", 34f, UiLook.Navy);
        for (int i = 0; i < 3; i++)
        {
            // The middle star sits higher and larger; each has a darker rim.
            bool middle = i == 1;
            var size = middle ? new Vector2(96f, 92f) : new Vector2(78f, 74f);
            var star = Anchored("Star " + (i + 1), card.Transform, Center, new Vector2((i - 1) * 96f, middle ? 26f : 10f), size);
            star.Picture(UiLook.Star, UiLook.Orange, raycastTarget: false);
            Stretched("Face", star.Transform, 7f).Picture(UiLook.Star, UiLook.Sun, raycastTarget: false);
        }
        var next = RoundButton("Continue Button", card.Transform, BottomCenter, new Vector2(0f, 32f), new Vector2(300f, 96f),
            UiLook.Leaf, "CONTINUE", 42f, panel, nameof(GameWinPanel.OnClick_Continue));
        rect.SceneObject.AddComponent<FocusScope>().firstFocus = next;
    }

    static PausePanel BuildPausePanel(Transform canvas)
    {
        var (rect, _) = Screen(PausePanelName, canvas);
        var panel = rect.SceneObject.AddComponent<PausePanel>();
        var card = Card(rect.Transform, new Vector2(440f, 560f));
        Anchored("Title", card.Transform, TopCenter, new Vector2(0f, -32f), new Vector2(400f, 72f)).Text("PAUSED", 56f, UiLook.Navy);
        var resume = RoundButton("Resume Button", card.Transform, TopCenter, new Vector2(0f, -128f), new Vector2(320f, 80f),
            UiLook.Leaf, "RESUME", 32f, panel, nameof(PausePanel.OnClick_Resume));
        RoundButton("Restart Button", card.Transform, TopCenter, new Vector2(0f, -228f), new Vector2(320f, 80f),
            UiLook.Orange, "RESTART", 32f, panel, nameof(PausePanel.OnClick_Restart));
        // The sound volume: quieter, the stored percentage, louder.
        RoundButton("Volume Down Button", card.Transform, TopCenter, new Vector2(-142f, -328f), new Vector2(72f, 72f),
            UiLook.Sky, "-", 40f, panel, nameof(PausePanel.OnClick_VolumeDown));
        panel.VolumeText = Anchored("Volume", card.Transform, TopCenter, new Vector2(0f, -328f), new Vector2(190f, 72f))
            .Text("VOLUME 80%", 24f, UiLook.Navy);
        RoundButton("Volume Up Button", card.Transform, TopCenter, new Vector2(142f, -328f), new Vector2(72f, 72f),
            UiLook.Sky, "+", 40f, panel, nameof(PausePanel.OnClick_VolumeUp));
        RoundButton("Quit Button", card.Transform, TopCenter, new Vector2(0f, -420f), new Vector2(320f, 80f),
            UiLook.Berry, "QUIT", 32f, panel, nameof(PausePanel.OnClick_Quit));
        // Escape and the pad's B button close the panel through the pause key, not a back button.
        rect.SceneObject.AddComponent<FocusScope>().firstFocus = resume;
        return panel;
    }

    /// <summary>The title of a first launch: the name, the goal and how to steer, and a start
    /// button; a press anywhere closes it.</summary>
    static void BuildTitlePanel(Transform canvas)
    {
        var (rect, _) = Screen(TitlePanelName, canvas);
        var panel = rect.SceneObject.AddComponent<TitlePanel>();
        var card = Card(rect.Transform, new Vector2(760f, 500f));
        Anchored("Title", card.Transform, TopCenter, new Vector2(0f, -30f), new Vector2(720f, 110f)).Text("BERRY BRUTE", 92f, UiLook.Berry);
        Anchored("Goal", card.Transform, TopCenter, new Vector2(0f, -146f), new Vector2(720f, 48f))
            .Text("Smash every building in town!", 38f, UiLook.Navy);
        Anchored("Steer", card.Transform, TopCenter, new Vector2(0f, -208f), new Vector2(720f, 40f))
            .Text("Drag anywhere (or WASD, arrows, a gamepad stick) to walk.", 25f, UiLook.Navy);
        Anchored("Grow", card.Transform, TopCenter, new Vector2(0f, -248f), new Vector2(720f, 40f))
            .Text("You punch by yourself. Eat berries to grow. ESC pauses.", 25f, UiLook.Navy);
        var start = RoundButton("Start Button", card.Transform, BottomCenter, new Vector2(0f, 40f), new Vector2(360f, 110f),
            UiLook.Leaf, "START", 52f, panel, nameof(TitlePanel.OnClick_Start));
        var scope = rect.SceneObject.AddComponent<FocusScope>();
        scope.firstFocus = start;
        scope.backButton = start;
    }

    /// <summary>A dimmed screen that catches the pointer, with a centred rounded card on it.</summary>
    static UiRect Card(Transform panel, Vector2 size)
    {
        Stretched("Dim", panel).Picture(null, UiLook.Dim);
        var card = Anchored("Card", panel, Center, Vector2.Zero, size);
        card.Picture(UiLook.Rounded, UiLook.Cream);
        return card;
    }

    /// <summary>
    /// One person's screen-edge marker: a root that covers its parent with its lower-left corner
    /// at the screen's origin (so the marker's world position is its screen position), and the
    /// "Marker" graphic, a red disc with a white ring and a "!", which the marker places. The
    /// group starts transparent: a street person's behaviour shows it when the creature is near,
    /// and the marker of a person without one (a roof shooter) never shows.
    /// </summary>
    public static SceneObject BuildEnemyIndicator()
    {
        var root = Element(EnemyIndicatorName, null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var group = root.SceneObject.AddComponent<UiGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        var marker = Element("Marker", root.Transform, Vector2.Zero, Vector2.Zero, Center, new Vector2(70f, 70f), new Vector2(52f, 52f));
        marker.Picture(UiLook.Round, Color.White, raycastTarget: false);
        var disc = Stretched("Disc", marker.Transform, 5f);
        disc.Picture(UiLook.Round, UiLook.Berry, raycastTarget: false);
        Stretched("Mark", disc.Transform).Text("!", 32f, Color.White);
        marker.SceneObject.SetActive(false);
        var indicator = root.SceneObject.AddComponent<EnemyIndicator>();
        indicator.indicator = marker.Transform;
        indicator.canvasGroup = group;
        return root.SceneObject;
    }

    /// <summary>The markers' manager with the marker template; the level gives it the parent.</summary>
    static SceneObject BuildEnemyIndicatorManager(TemplateRegistry registry)
    {
        var root = new SceneObject("Enemy Indicator Manager");
        var manager = root.AddComponent<EnemyIndicatorManager>();
        manager.indicatorTemplate = registry.Get(EnemyIndicatorName).GetComponent<EnemyIndicator>()!;
        return root;
    }

    /// <summary>A damage number or meal text: a coloured world text that faces the camera.</summary>
    public static SceneObject BuildFloatingText()
    {
        var root = new SceneObject("FloatingText");
        var text = root.AddComponent<WorldText>();
        text.fontSize = 0.8f;
        text.richText = true;
        // A dark rim: the numbers read on pale grass, pavements and roofs alike.
        text.outlineColor = UiLook.Navy;
        var floating = root.AddComponent<FloatingText>();
        floating.transform = root.Transform;
        floating.textComponent = text;
        return root;
    }

    /// <summary>A kill-streak badge: a rounded world sprite with the badge's name on it.</summary>
    public static SceneObject BuildFloatingSprite()
    {
        var root = new SceneObject("FloatingSprite");
        var sprite = root.AddComponent<WorldSprite>();
        sprite.size = new Vector2(3.6f, 1.2f);
        sprite.color = UiLook.Sun;
        var floating = root.AddComponent<FloatingSprite>();
        floating.transform = root.Transform;
        floating.sprite = sprite;
        // Slightly in front of the badge: the badge's face is its -Z side, toward the camera.
        var captionObject = new SceneObject("Caption");
        captionObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        captionObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        var caption = captionObject.AddComponent<WorldText>();
        caption.fontSize = 0.6f;
        caption.color = UiLook.Navy;
        caption.richText = false;
        floating.caption = caption;
        return root;
    }

    /// <summary>The manager with both templates, a parent for what it spawns and the three badges.</summary>
    static SceneObject BuildFloatingTextManager(TemplateRegistry registry)
    {
        var root = new SceneObject("Floating Text Manager");
        var parent = new SceneObject("Floating Texts");
        parent.Transform.SetParent(root.Transform, worldPositionStays: false);
        var manager = root.AddComponent<FloatingTextManager>();
        manager.floatingTextTemplate = registry.Get("FloatingText").GetComponent<FloatingText>()!;
        manager.floatingSpriteTemplate = registry.Get("FloatingSprite").GetComponent<FloatingSprite>()!;
        manager.floatingTextsParent = parent.Transform;
        manager.floatingSpriteDatas =
        [
            new(FloatingTextManager.FloatingSpriteType.Mega_Kill, UiLook.MegaKillBadge),
            new(FloatingTextManager.FloatingSpriteType.Ultra_Kill, UiLook.UltraKillBadge),
            new(FloatingTextManager.FloatingSpriteType.Unstoppable, UiLook.UnstoppableBadge),
        ];
        return root;
    }
}
