/*
 * Builds the game's interface as one tree of template objects, in two stages. BuildRoot makes the
 * canvas with its status holder, joystick and hint; AddMenus comes later, once the camera and the
 * level list exist, and hangs the buttons, title, fade and pause menu on that same root. The
 * stages meet through names and components: BuildMenus looks up the UICtrl and the "onScreen"
 * child that BuildRoot made. Each panel built is stored in a field of UICtrl, and buttons call
 * their target's methods by name. Small helpers at the end place and fill the boxes.
 */
using System.Numerics;
using Roomfire.Game.Content.Art;
using Roomfire.Game.Content.Sound;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;
using SoundRecord = Roomfire.Game.Core.Sound;
using static Roomfire.Game.Content.TemplateParts;

namespace Roomfire.Game.Content;

/// <summary>
/// The interface of the menu controller, inside the "ui" template: the pause button, the leave-level button,
/// the stage-clear text, the fade overlay, and on top the pause menu with its panels (main buttons, level list,
/// quit confirmation, end-of-game panel, bottom row); plus the screenshot on the camera and the level button.
/// </summary>
public static partial class InterfaceTemplates
{
    // Menu colours.
    public static readonly Color TextDark = new(0.08f, 0.08f, 0.11f, 1f);
    /// <summary>
    /// Used beyond the menus as well: the result lines and the death texts take this colour, and
    /// the result's time takes Fire, so a change here shows during play too.
    /// </summary>
    public static readonly Color TextLight = new(0.93f, 0.93f, 0.96f, 1f);
    public static readonly Color Fire = new(1f, 0.82f, 0.25f, 1f);
    /// <summary>
    /// The tint MenuButtonAt falls back to when a caller gives none; SideButton marks the choices
    /// beside the main ones, such as "quit", "back" and "no".
    /// </summary>
    public static readonly Color MainButton = new(0.98f, 0.58f, 0.22f, 1f);
    public static readonly Color SideButton = new(0.60f, 0.65f, 0.76f, 1f);

    /// <summary>Adds the menus to the "ui" template, the screenshot to the camera and the menu look to the level list.</summary>
    public static void AddMenus(SceneObject ui, SceneObject camera, ProgressionTemplates progression)
    {
        // The camera, the level button and the catalogue are changed in place, so this must run
        // once per set of templates: a second run would add a second Screenshot, a second "best"
        // label and a second set of menus.
        camera.AddComponent<Screenshot>();
        StyleLevelButton(progression.LevelButton);
        // The list's layout group places the buttons.
        progression.LevelCatalogue.GetComponent<LevelCtrl>()!.btnSpacing = 0;
        BuildMenus(ui);
    }

    /// <summary>The "ui" template's root: the canvas, the on-screen status holder, the joystick and the controls hint.</summary>
    public static SceneObject BuildRoot()
    {
        // Runs before AddMenus and before the fight's templates, which are handed this root. The
        // child names "onScreen" and "controlsHint" are looked up as text later, so renaming one
        // here breaks those look-ups without a compile error.
        var root = SceneObject.CreateTemplate("UI");
        root.Tag = GameTags.Ui;
        var canvas = root.AddComponent<Canvas>();
        // Every position and size in this class is in units of this 1280 x 720 view. The bottom
        // row, for instance, is 1240 wide and so leaves 20 at each side.
        canvas.referenceResolution = new Vector2(1280, 720);
        root.AddComponent<RectTransform>();
        root.AddComponent<UICtrl>();

        var onScreen = root.AddChild("onScreen");
        onScreen.Tag = GameTags.OnScreen;
        var osr = onScreen.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size make the holder fill its parent, so
        // children anchored to its edges follow the edges of the view.
        osr.anchorMin = Vector2.Zero;
        osr.anchorMax = Vector2.One;
        osr.sizeDelta = Vector2.Zero;
        onScreen.AddComponent<StatusIndicator>();
        onScreen.AddComponent<TouchButtons>();

        // The joystick's touch area: the lower-left part of the view, nearly invisible.
        var joy = onScreen.AddChild("joystickWalk");
        joy.Tag = GameTags.JoystickWalk;
        var jr = joy.AddComponent<RectTransform>();
        // Anchored to the lower-left corner and placed by its centre: 520 wide around 290 covers
        // 30 to 550 on both axes.
        jr.anchorMin = jr.anchorMax = Vector2.Zero;
        jr.pivot = new Vector2(0.5f, 0.5f);
        jr.sizeDelta = new Vector2(520, 520);
        jr.anchoredPosition = new Vector2(290, 290);
        var area = joy.AddComponent<UIImage>();
        area.color = Color.Clear; // invisible, but still takes the pointer
        joy.AddComponent<JoystickPad>();

        var ring = joy.AddChild("ring");
        var rr = ring.AddComponent<RectTransform>();
        rr.sizeDelta = new Vector2(200, 200);
        var ringImage = ring.AddComponent<UIImage>();
        ringImage.sprite = GameArt.JoystickRing;
        ringImage.color = new Color(1, 1, 1, 0.55f);
        // Ring and knob let the pointer through, so a press on either still reaches the pad's
        // invisible area beneath.
        ringImage.raycastTarget = false;
        ring.SetActive(false);

        var knob = ring.AddChild("knob");
        var kr = knob.AddComponent<RectTransform>();
        kr.sizeDelta = new Vector2(90, 90);
        var knobImage = knob.AddComponent<UIImage>();
        knobImage.sprite = GameArt.JoystickKnob;
        knobImage.color = new Color(1, 1, 1, 0.8f);
        knobImage.raycastTarget = false;
        // The knob is a child of the ring yet switched off by itself, so showing the ring alone
        // does not show the knob; each needs its own SetActive(true).
        knob.SetActive(false);

        var hint = onScreen.AddChild("controlsHint");
        var hr = hint.AddComponent<RectTransform>();
        hr.anchorMin = hr.anchorMax = new Vector2(0.5f, 0f);
        hr.pivot = new Vector2(0.5f, 0f);
        // With the pivot on the lower edge, this is the gap under the text: its box spans 12 to 40
        // above the bottom of the view.
        hr.anchoredPosition = new Vector2(0, 12);
        hr.sizeDelta = new Vector2(1240, 28);
        var text = hint.AddComponent<UIText>();
        // Holds only the keys for play; BuildMenus appends the restart and menu keys, and takes
        // the word "Esc" as the sign that this is already done.
        text.text = "WASD / arrows or drag: move    Q: manual aim    F11: fullscreen";
        text.fontSize = 18;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1, 1, 1, 0.6f);
        return root;
    }

    /// <summary>The level list's buttons look like the menu's other buttons.</summary>
    private static void StyleLevelButton(SceneObject b)
    {
        b.GetComponent<RectTransform>()!.sizeDelta = new Vector2(420, 52);
        var plate = b.GetComponent<UIImage>()!;
        // The plate's picture is asked for at half the button's size (420 x 52 gives 210 x 26), so
        // the two lines must change together.
        plate.sprite = GameArt.MenuButton(210, 26);
        plate.color = SideButton;
        var button = b.GetComponent<UIButton>()!;
        button.pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
        var label = b.GetComponentInChildren<UIText>(includeInactive: true);
        // A button without a label keeps its new plate but gets no "best" text either, since that
        // is added only below this point.
        if (label == null) return;
        label.fontSize = 24;
        label.color = TextDark;
        // The level's best time, right of the title (filled in by the level's result).
        var best = MenuBox(b, "best", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 40), new Vector2(1, 0.5f));
        Text(best, "", 18, TextAnchor.MiddleRight, new Color(0.15f, 0.12f, 0.2f, 1f));
    }

    private static void BuildMenus(SceneObject root)
    {
        // Relies on BuildRoot having put UICtrl on this root; the "!" only silences the compiler,
        // and a root without it fails at the next line.
        var ctrl = root.GetComponent<UICtrl>()!;
        ctrl.mouseClick = new SoundRecord { clip = GameSounds.MouseClick, volume = 0.7f, spatialBlend = 0f };
        ctrl.playerInfo = root.transform.Find("onScreen")?.gameObject;
        var hint = root.transform.Find("onScreen/controlsHint")?.gameObject.GetComponent<UIText>();
        if (hint != null && !hint.text.Contains("Esc")) hint.text += "    Backspace: restart    Esc: menu";

        // Pause, top right.
        var pause = MenuBox(root, "pauseBtn", new Vector2(1, 1), new Vector2(-16, -16), new Vector2(60, 60), new Vector2(1, 1));
        var pauseImage = pause.AddComponent<UIImage>();
        pauseImage.sprite = GameArt.RoundButton;
        pauseImage.color = new Color(0.22f, 0.25f, 0.34f, 0.85f);
        MenuIcon(pause, GameArt.PauseIcon, new Vector2(28, 28), TextLight);
        MenuBind(pause, ctrl, nameof(UICtrl.MenuButton));
        // Works only after MenuBind, which is what adds the UIButton to this object.
        pause.GetComponent<UIButton>()!.navigable = false; // the pad has Start

        // The leave-level button: its image and its first child's image swap colours while it blinks.
        var exit = MenuBox(root, "exitLevelBtn", new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(104, 104), new Vector2(1, 0.5f));
        var exitImage = exit.AddComponent<UIImage>();
        exitImage.sprite = GameArt.RoundButton;
        exitImage.color = new Color(MainButton.r, MainButton.g, MainButton.b, 0.75f);
        MenuIcon(exit, GameArt.ArrowIcon, new Vector2(56, 42), TextLight);
        var exitHint = MenuBox(exit, "hint", new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(160, 26), new Vector2(0.5f, 1));
        Text(exitHint, "next [R]", 18, TextAnchor.MiddleCenter, TextLight);
        var touch = ctrl.playerInfo?.GetComponent<TouchButtons>();
        var leave = exit.AddComponent<UIButton>();
        leave.navigable = false; // the pad has X (as R)
        // Calls the TouchButtons on the status holder, not UICtrl. Without that component the
        // button is still built, but pressing it calls nothing.
        if (touch != null) leave.onClick.AddCall(touch, nameof(TouchButtons.NextLevel));
        exit.SetActive(false);
        ctrl.exitLevelBtn = exit;

        // The level's name at its start and "STAGE CLEAR" at its end, typed by the title on the first child.
        var stage = MenuBox(root, "stageClearTxt", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(1100, 96));
        var word = MenuBox(stage, "title", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(word);
        Text(word, "", 64, TextAnchor.MiddleCenter, Fire);
        var title = word.AddComponent<Title>();
        title.loop = false;
        title.disappear = true;
        title.offObj = stage;
        stage.SetActive(false);
        ctrl.stageClearTxt = stage;
        // Both run before the fade and the menu are made, because later children lie on top: the
        // result and the hit and death cues must end up beneath the cover and the pause menu. The
        // second one also looks up "onScreen" and the controls hint from BuildRoot.
        BuildStageResult(root, ctrl);
        BuildPlayerFeedback(root, ctrl);

        // The fade: a full-screen cover over the game, starting opaque. The menu lies above it: the fade stands
        // still while paused, and a menu opened during it must still be readable.
        var cover = MenuBox(root, "startMenu", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(cover);
        var coverImage = cover.AddComponent<UIImage>();
        coverImage.sprite = GameArt.WhitePixel;
        coverImage.color = new Color(0.02f, 0.02f, 0.04f, 1f);
        coverImage.raycastTarget = false; // the joystick and buttons work while the level fades in
        // Left active, unlike the stage text and the menu, so the interface starts out covered.
        ctrl.startMenu = cover;

        BuildPauseMenu(root, ctrl);
    }

    /// <summary>
    /// The panel holds four pages in the same place: main buttons, level list, quit question and
    /// end of game. Only the main page starts active, and UICtrl gets a reference to each; a new
    /// page needs a field there and must start switched off, or it overlaps the main one.
    /// </summary>
    private static void BuildPauseMenu(SceneObject root, UICtrl ctrl)
    {
        var menu = MenuBox(root, "menu", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(menu);
        var shade = menu.AddComponent<UIImage>();
        shade.sprite = GameArt.WhitePixel;
        shade.color = new Color(0.01f, 0.01f, 0.03f, 0.72f); // dims the frozen game and takes every click
        ctrl.menu = menu;

        var panel = MenuBox(menu, "panel", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 560));
        panel.AddComponent<UIImage>().sprite = GameArt.MenuPanel(300, 280);
        var logo = MenuBox(panel, "logo", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(520, 96), new Vector2(0.5f, 1));
        var logoImage = logo.AddComponent<UIImage>();
        logoImage.sprite = GameArt.Logo;
        logoImage.preserveAspect = true;
        logoImage.raycastTarget = false;

        var main = MenuBox(panel, "menuBtns", new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(400, 340));
        MenuHeading(main, "paused", 150);
        // The rows are 75 apart and 62 high, leaving 13 between buttons. ReturnButton also serves
        // "back" in the level list and "menu" on the end page, so a change to it touches three
        // pages.
        MenuButtonAt(main, "continue", 70, ctrl, nameof(UICtrl.ReturnButton));
        MenuButtonAt(main, "retry", -5, ctrl, nameof(UICtrl.Retry));
        MenuButtonAt(main, "levels", -80, ctrl, nameof(UICtrl.NewGame));
        MenuButtonAt(main, "quit", -155, ctrl, nameof(UICtrl.Quit), SideButton);
        ctrl.menuBtns = main;

        var levels = MenuBox(panel, "levelScroll", new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(500, 360));
        MenuHeading(levels, "levels", 160);
        var list = MenuBox(levels, "list", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(460, 260));
        var listBack = list.AddComponent<UIImage>();
        listBack.sprite = GameArt.WhitePixel;
        listBack.color = new Color(0f, 0f, 0f, 0.25f);
        // Starts with no height and hangs from its top edge, so it grows downwards as the layout
        // group fits it to the buttons. Width 440 less 10 padding on each side leaves the 420 of a
        // level button. Four buttons need 4 x 52 + 3 x 8 + 20 = 252 and fit the 260 high list;
        // five need 312 and must scroll.
        var content = MenuBox(list, "content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(440, 0), new Vector2(0.5f, 1));
        content.Tag = GameTags.LevelButtons;
        var stack = content.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 8;
        stack.paddingTop = stack.paddingBottom = 10;
        stack.paddingLeft = stack.paddingRight = 10;
        stack.fitHeight = true;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.content = content.GetComponent<RectTransform>();
        content.SetActive(false); // the catalogue shows it once its buttons are set
        MenuButtonAt(levels, "back", -160, ctrl, nameof(UICtrl.ReturnButton), SideButton, 220);
        levels.SetActive(false);
        ctrl.levelScroll = levels;

        var sure = MenuBox(panel, "sure", new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(460, 300));
        MenuHeading(sure, "quit the game?", 80);
        var yes = MenuButtonAt(sure, "yes", -10, ctrl, nameof(UICtrl.QuitYes), MainButton, 180);
        // MenuButtonAt centres its button, so the pair is moved apart here: 180 wide at -100 and
        // 100, they end at -10 and 10, leaving 20 between them.
        yes.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-100, -10);
        var no = MenuButtonAt(sure, "no", -10, ctrl, nameof(UICtrl.QuitNo), SideButton, 180);
        no.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(100, -10);
        sure.SetActive(false);
        ctrl.sure = sure;

        var end = MenuBox(panel, "endGame", new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(500, 340));
        var theEnd = MenuBox(end, "theEnd", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(480, 80));
        Text(theEnd, "THE END", 60, TextAnchor.MiddleCenter, Fire);
        var thanks = MenuBox(end, "thanks", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(480, 60));
        Text(thanks, "every level cleared.\nthanks for playing!", 22, TextAnchor.MiddleCenter, TextLight);
        // The empty operation keeps MenuButtonAt from binding a call, as it cannot pass an
        // argument; the next line adds LoadScene with the first scene's name.
        var again = MenuButtonAt(end, "play again", -40, ctrl, "", MainButton);
        again.GetComponent<UIButton>()!.onClick.AddCall(ctrl, nameof(UICtrl.LoadScene), GameEntry.FirstScene);
        MenuButtonAt(end, "menu", -115, ctrl, nameof(UICtrl.ReturnButton), SideButton);
        end.SetActive(false);
        ctrl.endGame = end;

        // A child of the menu, not of the panel, so the row stays in view whichever page is open.
        BuildBottomRow(menu, ctrl);
        menu.SetActive(false);
    }

    private static void BuildBottomRow(SceneObject menu, UICtrl ctrl)
    {
        var row = MenuBox(menu, "bottomBtns", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1240, 52), new Vector2(0.5f, 0));
        ctrl.bottomBtns = row;
        // The row is centred, on the buttons it shows: sound, the three difficulties, feedback, store, and the
        // developer's clean screen (shown in developer mode only).
        const float gap = 12;
        row.AddComponent<HorizontalLayoutGroup>().spacing = gap;
        // The order matters: the code below picks buttons by position (0 sound, 1 to 3
        // difficulties, 4 feedback, 6 clean screen). Insert or move an entry and those indices
        // must follow. An empty operation means the button gets its call later.
        var items = new (string label, float width, string operation, Color tint)[]
        {
            ("sound: yes", 190, nameof(UICtrl.SoundTurn), SideButton),
            ("easy", 120, nameof(UICtrl.Easy), SideButton), ("normal", 120, nameof(UICtrl.Normal), SideButton), ("hard", 120, nameof(UICtrl.Hard), SideButton),
            ("feedback", 150, "", SideButton), ("rate us", 130, nameof(UICtrl.GoToUrl), SideButton),
            ("clean screen", 190, nameof(UICtrl.ScreenMode), MainButton),
        };
        // Left edge of a centred row: the widths sum to 1020 and six gaps add 72, so x starts at
        // -546. The first button's centre is then -546 + 95 = -451, and the next one starts at
        // -344.
        float x = -(items.Sum(i => i.width) + gap * (items.Length - 1)) / 2;
        var made = new List<SceneObject>();
        foreach (var (label, width, operation, tint) in items)
        {
            var b = SmallButton(row, label, new Vector2(x + width / 2, 0), width, tint);
            if (operation.Length > 0) MenuBind(b, ctrl, operation);
            made.Add(b);
            x += width + gap;
        }
        // This look-up does not ask for inactive objects; BuildPauseMenu switches the menu off
        // only after the row is built.
        ctrl.soundText = made[0].GetComponentInChildren<UIText>();
        for (int i = 1; i <= 3; i++) ctrl.difficultyBtns.Add(made[i].GetComponent<UIImage>()!);
        var feedback = made[4];
        // The address sits in a component on the button itself, so the call goes to that component
        // and not to UICtrl, which is why the table gives no operation.
        var go = feedback.AddComponent<GoToUrl>();
        go.url = GameLinks.Feedback;
        feedback.GetComponent<UIButton>()!.onClick.AddCall(go, nameof(GoToUrl.Go));
        feedback.SetActive(false);
        ctrl.feedbackBtn = feedback;
        made[6].SetActive(false);
        ctrl.screenModeBtn = made[6];

        // The developer switch hides in the version label, left of the pause button (over it, it read as the button's).
        var dev = MenuBox(menu, "version", new Vector2(1, 1), new Vector2(-88, -10), new Vector2(110, 30), new Vector2(1, 1));
        var devImage = dev.AddComponent<UIImage>();
        // Draws nothing, but gives the label an area that takes the press.
        devImage.color = Color.Clear;
        Text(dev, "v1.0", 18, TextAnchor.UpperRight, new Color(1, 1, 1, 0.45f));
        MenuBind(dev, ctrl, nameof(UICtrl.DevMode));
    }

    /// <summary>
    /// The label also becomes the object's name. The operation is the name of a UICtrl method, best
    /// given with nameof so that a rename is caught by the compiler; an empty one leaves the button
    /// without a call.
    /// </summary>
    private static SceneObject MenuButtonAt(SceneObject parent, string label, float y, UICtrl ctrl, string operation, Color? tint = null, float width = 360)
    {
        var b = MenuBox(parent, label, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(width, 62));
        var image = b.AddComponent<UIImage>();
        // The picture's width follows the button's, but its height is written out as half of 62;
        // change the two heights together.
        image.sprite = GameArt.MenuButton((int)width / MenuArt.Scale, 31);
        image.color = tint ?? MainButton;
        var t = MenuBox(b, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(t);
        Text(t, label, 28, TextAnchor.MiddleCenter, TextDark);
        var button = b.AddComponent<UIButton>();
        if (operation.Length > 0) button.onClick.AddCall(ctrl, operation);
        return b;
    }

    /// <summary>
    /// Takes the button's centre, not its left edge, and binds nothing: the UIButton it adds is
    /// there for the caller to find and give a call.
    /// </summary>
    private static SceneObject SmallButton(SceneObject parent, string label, Vector2 at, float width, Color tint)
    {
        var b = MenuBox(parent, label, new Vector2(0.5f, 0.5f), at, new Vector2(width, 48));
        var image = b.AddComponent<UIImage>();
        image.sprite = GameArt.MenuButton((int)width / MenuArt.Scale, 24);
        image.color = tint;
        var t = MenuBox(b, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        MenuStretch(t);
        Text(t, label, 20, TextAnchor.MiddleCenter, TextDark);
        b.AddComponent<UIButton>();
        return b;
    }

    private static void MenuHeading(SceneObject parent, string text, float y)
    {
        var h = MenuBox(parent, "heading", new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(480, 44));
        Text(h, text, 30, TextAnchor.MiddleCenter, TextLight);
    }

    private static void MenuBind(SceneObject o, Component target, string operation)
    {
        // Reuses a button that is already there, as on those from SmallButton, and adds one to
        // plain boxes such as the pause button. A second bind on the same object adds to its
        // calls.
        var button = o.GetComponent<UIButton>() ?? o.AddComponent<UIButton>();
        button.onClick.AddCall(target, operation);
    }

    private static void MenuIcon(SceneObject parent, Sprite sprite, Vector2 size, Color color)
    {
        var i = MenuBox(parent, "icon", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = i.AddComponent<UIImage>();
        image.sprite = sprite;
        image.color = color;
        // Lets the press through to the button's own plate under the icon.
        image.raycastTarget = false;
    }

    /// <summary>
    /// The pivot is the point of the box that is put at the given offset from the anchor, the
    /// centre unless told otherwise. Corner items pass the corner itself, so their offset reads as
    /// a margin: (-16, -16) keeps the pause button 16 from both edges.
    /// </summary>
    private static SceneObject MenuBox(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.AddChild(name);
        Rect(o, anchor, pivot ?? new Vector2(0.5f, 0.5f), at, size);
        return o;
    }

    private static void MenuStretch(SceneObject o)
    {
        // Needs the RectTransform that MenuBox adds. All four values are overwritten, which is why
        // callers pass zeros to MenuBox first; the box then fills its parent at any size.
        var r = o.GetComponent<RectTransform>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.anchoredPosition = Vector2.Zero;
        r.sizeDelta = Vector2.Zero;
    }
}
