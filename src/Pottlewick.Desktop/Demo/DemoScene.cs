using System.Globalization;
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Audio;
using Pottlewick.Engine.Input;
using Pottlewick.Engine.Scenes;
using Pottlewick.Engine.Ui;
using UiImage = Pottlewick.Engine.Ui.Image;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// A small store to look at and walk around before the real stores exist: a floor, shelves and beds coloured per kind
/// with icon letters, a checkout with a queue, a cash mat, an unlock mat, the shopkeeper (body, head, hat slot and a
/// carried stack), world labels, and a HUD with the wallet, a level bar, an upgrades menu and a pause menu.
/// </summary>
internal sealed class DemoScene
{
    private static readonly Colour Wood = C("#b5814f");
    private static readonly Colour Soil = C("#7b5435");
    private static readonly Colour Leaf = C("#5fae4e");
    private static readonly Colour Tomato = C("#e2483d");
    private static readonly Colour Corn = C("#f3c73b");
    private static readonly Colour Milk = C("#f4f4ee");

    private DemoScene(Scene scene, SceneObject player, UiTree ui, ObservableValue<int> cash)
    {
        Scene = scene;
        Player = player;
        Ui = ui;
        Cash = cash;
    }

    public Scene Scene { get; }

    public SceneObject Player { get; }

    public UiTree Ui { get; }

    public ObservableValue<int> Cash { get; }

    /// <summary>The points --autoplay walks between.</summary>
    public static Vector3[] Route { get; } =
    [
        new(-6, 0, -5), new(-9, 0, 3), new(5, 0, 5), new(9, 0, -2), new(0, 0, -6), new(-4, 0, 4.6f),
    ];

    public static DemoScene Build(GameHost host, InputState input, AudioMixer audio)
    {
        var scene = host.CreateScene("demo");
        Floor(scene);
        Shelves(scene);
        Beds(scene);
        Kitchen(scene);
        var counter = Checkout(scene);
        var player = Shopkeeper(scene, input);
        var cash = new ObservableValue<int>(120);
        var mat = Box(scene, "CashMat", new Vector3(4.5f, 0.03f, 5.2f), new Vector3(2.4f, 0.06f, 2.4f), C("#5cb86a"), null);
        var cashMat = mat.AddComponent<DemoCashMat>();
        cashMat.Player = player;
        cashMat.Cash = cash;
        cashMat.Audio = audio;
        var unlock = Box(scene, "UnlockMat", new Vector3(-4f, 0.03f, 4.6f), new Vector3(2.6f, 0.06f, 2.6f), C("#3f7fcf"), "+");
        Decor(scene);

        var ui = new UiTree(1080, 1920);
        Hud(ui, input, cash, audio);
        WorldLabel(ui, "ShelfTomatoLabel", scene.Find("ShelfTomato"), new Vector3(0, 2.3f, 0), "<b>Tomatoes</b>");
        WorldLabel(ui, "ShelfCornLabel", scene.Find("ShelfCorn"), new Vector3(0, 2.3f, 0), "<b>Corn</b>");
        WorldLabel(ui, "ShelfMilkLabel", scene.Find("ShelfMilk"), new Vector3(0, 2.3f, 0), "<b>Milk</b>");
        WorldLabel(ui, "CheckoutLabel", counter, new Vector3(0, 2.6f, 0), "<b>Checkout</b>");
        WorldLabel(ui, "SoupLabel", scene.Find("SoupPot"), new Vector3(0, 2.6f, 0), "<b>Soup</b>  <color=#ffe27a>2/4</color>");
        var price = WorldLabel(ui, "UnlockPrice", unlock, new Vector3(0, 0.1f, 1.0f), "<b>Unlock  <color=#ffe27a>250</color></b>");
        price.Size = new Vector2(300, 70);
        return new DemoScene(scene, player, ui, cash);
    }

    private static Colour C(string hex) => Colour.TryParse(hex, out var c) ? c : Colour.White;

    private static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, Colour colour, string? icon, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Look = new Look { Shape = Shape.Box, Size = size, Colour = colour, Icon = icon };
        return o;
    }

    private static SceneObject Thing(Scene scene, string name, Shape shape, Vector3 at, Vector3 size, Colour colour, SceneObject? parent = null, string? icon = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Look = new Look { Shape = shape, Size = size, Colour = colour, Icon = icon };
        return o;
    }

    private static void Floor(Scene scene)
    {
        Box(scene, "Floor", new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 22), C("#eadcc3"), null);
        var tiles = scene.CreateObject("Tiles");
        for (int x = -7; x < 7; x++)
        {
            for (int z = -5; z < 5; z++)
            {
                if (((x + z) & 1) == 0)
                {
                    Box(scene, "Tile", new Vector3((x * 2) + 1, 0.005f, (z * 2) + 1), new Vector3(2, 0.01f, 2), C("#e0cfb2"), null, tiles);
                }
            }
        }

        var wall = C("#c9926a");
        Box(scene, "WallBack", new Vector3(0, 0.9f, -11.25f), new Vector3(30.5f, 1.8f, 0.5f), wall, null);
        Box(scene, "WallLeft", new Vector3(-15.25f, 0.9f, 0), new Vector3(0.5f, 1.8f, 23), wall, null);
        Box(scene, "WallRight", new Vector3(15.25f, 0.9f, 0), new Vector3(0.5f, 1.8f, 23), wall, null);
        Box(scene, "Doormat", new Vector3(0, 0.02f, 10.2f), new Vector3(4, 0.04f, 1.4f), C("#a0473a"), null);
    }

    private static void Shelves(Scene scene)
    {
        Shelf(scene, "ShelfTomato", new Vector3(-5, 0, -8.5f), Tomato, Shape.Sphere, new Vector3(0.5f, 0.5f, 0.5f), "T");
        Shelf(scene, "ShelfCorn", new Vector3(0, 0, -8.5f), Corn, Shape.Capsule, new Vector3(0.34f, 0.8f, 0.34f), "C");
        Shelf(scene, "ShelfMilk", new Vector3(5, 0, -8.5f), Milk, Shape.Box, new Vector3(0.4f, 0.7f, 0.4f), "M");
    }

    private static void Shelf(Scene scene, string name, Vector3 at, Colour kind, Shape itemShape, Vector3 itemSize, string icon)
    {
        var shelf = Box(scene, name, at + new Vector3(0, 0.6f, 0), new Vector3(3.6f, 1.2f, 1.3f), Wood, null);
        Box(scene, name + "Sign", new Vector3(0, 0.1f, 0.7f), new Vector3(0.9f, 0.6f, 0.08f), kind, null, shelf);
        for (int i = 0; i < 5; i++)
        {
            Thing(scene, name + "Item" + i, itemShape, new Vector3(-1.3f + (i * 0.65f), 0.6f + (itemSize.Y / 2), 0), itemSize, kind, shelf);
        }

        // The mat in front says which kind it takes.
        Box(scene, name + "Mat", at + new Vector3(0, 0.03f, 2), new Vector3(2.2f, 0.06f, 1.4f), C("#f08a3c"), icon);
    }

    private static void Beds(Scene scene)
    {
        var bed = Box(scene, "BedTomato", new Vector3(-11, 0.25f, -4), new Vector3(3, 0.5f, 4), Soil, null);
        for (int i = 0; i < 6; i++)
        {
            var plant = Thing(scene, "Plant" + i, Shape.Sphere, new Vector3(-0.7f + ((i % 2) * 1.4f), 0.6f, -1.3f + ((i / 2) * 1.3f)), new Vector3(0.9f, 0.8f, 0.9f), Leaf, bed);
            Thing(scene, "Fruit", Shape.Sphere, new Vector3(0.2f, 0.25f, 0.3f), new Vector3(0.32f, 0.32f, 0.32f), Tomato, plant);
        }

        Box(scene, "CrateTomato", new Vector3(-8.2f, 0.4f, -4), new Vector3(1.2f, 0.8f, 1.2f), C("#d29a5c"), "T");

        var field = Box(scene, "BedCorn", new Vector3(-11, 0.25f, 3.5f), new Vector3(3, 0.5f, 4), Soil, null);
        for (int i = 0; i < 8; i++)
        {
            Thing(scene, "Stalk" + i, Shape.Capsule, new Vector3(-0.9f + ((i % 3) * 0.9f), 1.0f, -1.4f + ((i / 3) * 1.2f)), new Vector3(0.3f, 1.5f, 0.3f), C("#8cc84b"), field);
        }

        Box(scene, "CrateCorn", new Vector3(-8.2f, 0.4f, 3.5f), new Vector3(1.2f, 0.8f, 1.2f), C("#d29a5c"), "C");
    }

    private static void Kitchen(Scene scene)
    {
        var counter = Box(scene, "KitchenCounter", new Vector3(10.5f, 0.55f, -5), new Vector3(5, 1.1f, 1.6f), C("#9aa5ae"), null);
        var pot = Thing(scene, "SoupPot", Shape.Cylinder, new Vector3(-1, 0.85f, 0), new Vector3(1.2f, 0.6f, 1.2f), C("#5c6670"), counter, "S");
        Thing(scene, "Soup", Shape.Cylinder, new Vector3(0, 0.31f, 0), new Vector3(1.0f, 0.04f, 1.0f), C("#e0662f"), pot);
        Thing(scene, "Stove", Shape.Box, new Vector3(1.2f, 0.6f, 0), new Vector3(1.4f, 0.1f, 1.2f), C("#3d444b"), counter);
        Box(scene, "KitchenMat", new Vector3(10.5f, 0.03f, -2.8f), new Vector3(2.2f, 0.06f, 1.4f), C("#f08a3c"), null);
    }

    private static SceneObject Checkout(Scene scene)
    {
        var counter = Box(scene, "Checkout", new Vector3(9, 0.55f, 4), new Vector3(3.6f, 1.1f, 1.5f), C("#8d5b3e"), null);
        Box(scene, "Register", new Vector3(0.8f, 0.75f, 0), new Vector3(0.9f, 0.45f, 0.7f), C("#3e4a57"), "$", counter);
        Box(scene, "Belt", new Vector3(-0.7f, 0.57f, 0), new Vector3(1.6f, 0.04f, 1.1f), C("#2b2f33"), null, counter);
        Colour[] shirts = [C("#7d5fc9"), C("#e58f3a"), C("#3fa7a0")];
        for (int i = 0; i < shirts.Length; i++)
        {
            var c = Person(scene, "Customer" + i, new Vector3(6.5f - (i * 1.5f), 0, 2.2f + (i * 0.5f)), shirts[i], C("#e9b48a"), hat: null);
            c.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.9f);
            if (i == 0)
            {
                Thing(scene, "Basket", Shape.Box, new Vector3(0, 1.0f, 0.55f), new Vector3(0.6f, 0.35f, 0.45f), Tomato, c);
            }
        }

        return counter;
    }

    private static SceneObject Person(Scene scene, string name, Vector3 at, Colour body, Colour skin, Colour? hat)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = at;
        var look = new Look { Shape = Shape.Parts, Size = new Vector3(0.9f, 2.2f, 0.9f), Colour = body };
        look.Parts.Add(new Look { Shape = Shape.Capsule, Size = new Vector3(0.9f, 1.6f, 0.8f), Offset = new Vector3(0, 0.8f, 0), Colour = body });
        look.Parts.Add(new Look { Shape = Shape.Sphere, Size = new Vector3(0.72f, 0.72f, 0.72f), Offset = new Vector3(0, 1.95f, 0), Colour = skin });
        if (hat is { } h)
        {
            look.Parts.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(1.05f, 0.06f, 1.05f), Offset = new Vector3(0, 2.22f, 0), Colour = h });
            look.Parts.Add(new Look { Shape = Shape.Cylinder, Size = new Vector3(0.62f, 0.34f, 0.62f), Offset = new Vector3(0, 2.4f, 0), Colour = h });
        }

        o.Look = look;
        return o;
    }

    private static SceneObject Shopkeeper(Scene scene, InputState input)
    {
        var p = Person(scene, "Shopkeeper", new Vector3(-1.5f, 0, 1.5f), C("#2f9488"), C("#f2c29b"), C("#e0463a"));
        p.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var apron = new Look { Shape = Shape.Box, Size = new Vector3(0.6f, 0.7f, 0.1f), Offset = new Vector3(0, 0.75f, 0.42f), Colour = Milk };
        p.Look!.Parts.Add(apron);

        // The carried stack rides on the back; three tomatoes crates for the demo.
        var stack = scene.CreateObject("CarrySlot", p);
        stack.LocalPosition = new Vector3(0, 0.9f, -0.7f);
        for (int i = 0; i < 3; i++)
        {
            Thing(scene, "Carried" + i, Shape.Box, new Vector3(0, i * 0.42f, 0), new Vector3(0.55f, 0.38f, 0.55f), i == 1 ? Corn : Tomato, stack);
        }

        var walker = p.AddComponent<DemoWalker>();
        walker.Input = input;
        walker.Body = p.Look.Parts[0];
        return p;
    }

    private static void Decor(Scene scene)
    {
        Vector3[] pots = [new(-13.8f, 0, -9.8f), new(13.8f, 0, -9.8f), new(-13.8f, 0, 9.3f), new(13.8f, 0, 9.3f)];
        for (int i = 0; i < pots.Length; i++)
        {
            var pot = Thing(scene, "Pot" + i, Shape.Cylinder, pots[i] + new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 0.9f), C("#c8643c"));
            Thing(scene, "Bush", Shape.Sphere, new Vector3(0, 0.9f, 0), new Vector3(1.3f, 1.2f, 1.3f), Leaf, pot);
        }

    }

    private static Label WorldLabel(UiTree ui, string name, SceneObject? follow, Vector3 offset, string text)
    {
        var canvas = ui.Add(new WorldCanvas(name + "Canvas") { Follow = follow, Offset = offset, Size = new Vector2(260, 60) });
        var label = canvas.Add(new Label(name, text) { FontSize = 26, Outline = true });
        label.Stretch();
        return label;
    }

    private static void Hud(UiTree ui, InputState input, ObservableValue<int> cash, AudioMixer audio)
    {
        var hud = ui.Add(new ScreenCanvas("Hud"));

        // The joystick area goes first so every button drawn after it takes its own clicks.
        var stick = hud.Add(new JoystickArea("Joystick", input.Joystick));
        stick.Stretch();

        var wallet = hud.Add(new Panel("Wallet") { Colour = new Colour(0.13f, 0.1f, 0.08f, 0.72f), Roundness = 1f, Size = new Vector2(380, 120) });
        wallet.AnchorAt(0, 0);
        wallet.AnchoredPosition = new Vector2(40, 40);
        var coin = wallet.Add(new UiImage("WalletCoin", "coin") { Colour = new Colour(0.98f, 0.78f, 0.2f), Size = new Vector2(88, 88) });
        coin.AnchorAt(0, 0.5f);
        coin.AnchoredPosition = new Vector2(18, 0);
        var cashLabel = wallet.Add(new Label("CashLabel") { FontSize = 68, Align = TextAlign.Left, Size = new Vector2(-130, 0) });
        cashLabel.AnchorMin = Vector2.Zero;
        cashLabel.AnchorMax = Vector2.One;
        cashLabel.Pivot = new Vector2(1, 0.5f);
        cashLabel.AnchoredPosition = new Vector2(-20, 0);
        cashLabel.Bind(cash, static v => "<b>" + v.ToString("N0", CultureInfo.InvariantCulture) + "</b>");

        var level = hud.Add(new Panel("LevelBar") { Colour = new Colour(0.13f, 0.1f, 0.08f, 0.72f), Roundness = 1f, Size = new Vector2(560, 100) });
        level.AnchorAt(0.5f, 0);
        level.AnchoredPosition = new Vector2(0, 50);
        var fill = level.Add(new UiImage("LevelFill", "rounded") { Colour = new Colour(0.45f, 0.8f, 0.35f), Fill = ImageFill.Horizontal, FillAmount = 0.62f });
        fill.Stretch(14);
        var levelText = level.Add(new Label("LevelLabel", "<b>Level 3</b>") { FontSize = 52, Outline = true });
        levelText.Stretch();

        var sound = hud.Add(new Toggle("SoundToggle", isOn: true) { Size = new Vector2(150, 80) });
        sound.AnchorAt(1, 0);
        sound.AnchoredPosition = new Vector2(-40, 60);
        var soundText = hud.Add(new Label("SoundLabel", "<b>Sound</b>") { FontSize = 44, Outline = true, Align = TextAlign.Right, Size = new Vector2(240, 80) });
        soundText.AnchorAt(1, 0);
        soundText.AnchoredPosition = new Vector2(-210, 60);
        sound.Changed += on => audio.MasterVolume = on ? 1f : 0f;

        var upgrades = hud.Add(new Button("UpgradesButton", "<b>Upgrades</b>") { Size = new Vector2(420, 150) });
        upgrades.AnchorAt(1, 1);
        upgrades.AnchoredPosition = new Vector2(-50, -60);
        upgrades.Label!.FontSize = 60;

        var hint = hud.Add(new Label("Hint", "WASD, arrows, a gamepad or drag to walk") { FontSize = 46, Outline = true, Size = new Vector2(1400, 80) });
        hint.AnchorAt(0.5f, 1);
        hint.AnchoredPosition = new Vector2(0, -80);

        var menu = UpgradesMenu(ui, audio);
        upgrades.Clicked += _ =>
        {
            menu.Visible = true;
            audio.PlayEffect("click");
        };

        PauseMenu(ui);
    }

    private static Panel UpgradesMenu(UiTree ui, AudioMixer audio)
    {
        var canvas = ui.Add(new ScreenCanvas("Menus") { SortOrder = 10 });
        var shade = canvas.Add(new Panel("UpgradesMenu") { Colour = new Colour(0, 0, 0, 0.45f), Roundness = 0, Visible = false });
        shade.Stretch();
        var window = shade.Add(new Panel("UpgradesWindow") { Colour = new Colour(0.99f, 0.95f, 0.86f), Roundness = 0.08f, Size = new Vector2(980, 1500) });
        var title = window.Add(new Label("UpgradesTitle", "<b>Upgrades</b>") { FontSize = 84, Colour = new Colour(0.3f, 0.2f, 0.1f), Size = new Vector2(0, 140) });
        title.AnchorMin = Vector2.Zero;
        title.AnchorMax = new Vector2(1, 0);
        title.Pivot = new Vector2(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, 30);
        var list = window.Add(new ScrollList("UpgradesList") { Colour = new Colour(0.3f, 0.2f, 0.1f, 0.1f), Size = new Vector2(-80, -560) });
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        list.AnchoredPosition = new Vector2(0, -20);
        string[] rows = ["Carry +1", "Walk speed", "Hire cashier", "Tomato bed", "Corn field", "Soup pot", "Milk fridge", "Bigger shelves"];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = list.Add(new Panel("Row" + i) { Colour = new Colour(1, 1, 1, 0.9f), Roundness = 0.3f, Size = new Vector2(0, 150) });
            var name = row.Add(new Label("RowLabel" + i, "<b>" + rows[i] + "</b>") { FontSize = 50, Align = TextAlign.Left, Colour = new Colour(0.3f, 0.2f, 0.1f), Size = new Vector2(-360, 0) });
            name.AnchorMin = Vector2.Zero;
            name.AnchorMax = Vector2.One;
            name.Pivot = new Vector2(0, 0.5f);
            name.AnchoredPosition = new Vector2(40, 0);
            var buy = row.Add(new Button("Buy" + i, "<b>" + ((i + 1) * 150).ToString(CultureInfo.InvariantCulture) + "</b>") { Size = new Vector2(260, 110), Colour = new Colour(0.45f, 0.8f, 0.35f) });
            buy.AnchorAt(1, 0.5f);
            buy.AnchoredPosition = new Vector2(-24, 0);
            buy.Label!.FontSize = 50;
            buy.Label.Colour = Colour.White;
        }

        var volumeLabel = window.Add(new Label("MusicLabel", "<b>Music</b>") { FontSize = 48, Colour = new Colour(0.3f, 0.2f, 0.1f), Align = TextAlign.Left, Size = new Vector2(260, 80) });
        volumeLabel.AnchorAt(0, 1);
        volumeLabel.AnchoredPosition = new Vector2(60, -270);
        var volume = window.Add(new Slider("MusicSlider", 0, 1, audio.MusicVolume) { Size = new Vector2(560, 70) });
        volume.AnchorAt(1, 1);
        volume.AnchoredPosition = new Vector2(-70, -275);
        volume.Changed += v => audio.MusicVolume = v;
        volume.Released += _ => audio.PlayEffect("click");

        var close = window.Add(new Button("CloseUpgrades", "<b>Close</b>") { Size = new Vector2(420, 140), Colour = new Colour(0.9f, 0.36f, 0.3f) });
        close.AnchorAt(0.5f, 1);
        close.AnchoredPosition = new Vector2(0, -60);
        close.Label!.FontSize = 58;
        close.Label.Colour = Colour.White;
        close.Clicked += _ => shade.Visible = false;
        return shade;
    }

    private static void PauseMenu(UiTree ui)
    {
        var canvas = ui.Add(new ScreenCanvas("Pause") { SortOrder = 20 });
        var shade = canvas.Add(new Panel("PauseMenu") { Colour = new Colour(0, 0, 0, 0.5f), Roundness = 0, Visible = false });
        shade.Stretch();
        var box = shade.Add(new Panel("PauseWindow") { Colour = new Colour(0.99f, 0.95f, 0.86f), Roundness = 0.12f, Size = new Vector2(760, 620) });
        var title = box.Add(new Label("PauseTitle", "<b>Paused</b>") { FontSize = 90, Colour = new Colour(0.3f, 0.2f, 0.1f), Size = new Vector2(600, 140) });
        title.AnchorAt(0.5f, 0);
        title.AnchoredPosition = new Vector2(0, 50);
        var resume = box.Add(new Button("Resume", "<b>Resume</b>") { Size = new Vector2(460, 140), Colour = new Colour(0.45f, 0.8f, 0.35f) });
        resume.AnchoredPosition = new Vector2(0, 10);
        resume.Label!.FontSize = 58;
        resume.Label.Colour = Colour.White;
        resume.Clicked += _ => shade.Visible = false;
        var quit = box.Add(new Button("Quit", "<b>Quit</b>") { Size = new Vector2(460, 140), Colour = new Colour(0.9f, 0.36f, 0.3f) });
        quit.AnchoredPosition = new Vector2(0, 190);
        quit.Label!.FontSize = 58;
        quit.Label.Colour = Colour.White;
    }
}
