/*
 * Creates the demo store's scenery as plain scene objects, in metres, with y up and the back wall
 * at negative z. `Build` runs each section in turn; they make objects through `Box`, `Thing` and
 * `Person`, and `Solid` adds a navigation footprint where one is wanted. `DemoScene` calls `Build`
 * after installing the navigation grid and before placing its fixtures. It then finds several
 * objects by name, among them "ShelfTomato", "BedTomato", "Register" and "Checkout", so renaming
 * one cuts off the label, coin source or component that hangs on it.
 */
using System.Numerics;
using Pottlewick.Engine;
using Pottlewick.Engine.Navigation;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Desktop.Demo;

/// <summary>
/// The still parts of the demo store, built from plain looks: the tiled floor and its walls, three shelves
/// (the tomato one is served; the other two wait for their goods), the tomato bed the output mat stands
/// by, a corn field, the kitchen, the checkout with its queue, and potted plants. Everything that stands
/// on the floor carves the walkable grid, so the shopkeeper walks round it.
/// </summary>
internal static class DemoScenery
{
    public static readonly Colour Wood = C("#b5814f");
    public static readonly Colour Soil = C("#7b5435");
    public static readonly Colour Leaf = C("#5fae4e");
    public static readonly Colour Tomato = C("#e2483d");
    public static readonly Colour Corn = C("#f3c73b");
    public static readonly Colour Milk = C("#f4f4ee");

    /// <summary>Half the floor's width and depth, metres.</summary>
    public static readonly Vector2 HalfFloor = new(15, 11);

    /// <summary>
    /// A string that does not parse gives white instead of an exception, so a mistyped colour shows
    /// up as a white object.
    /// </summary>
    public static Colour C(string hex) => Colour.TryParse(hex, out var c) ? c : Colour.White;

    public static void Build(Scene scene)
    {
        Floor(scene);
        // Shelves stand 5 apart and are 3.6 wide, which leaves 1.4 between neighbours.
        Shelf(scene, "ShelfTomato", new Vector3(2, 0, -8.5f), Tomato, Shape.Sphere, new Vector3(0.5f, 0.5f, 0.5f));
        Shelf(scene, "ShelfCorn", new Vector3(-3, 0, -8.5f), Corn, Shape.Capsule, new Vector3(0.34f, 0.8f, 0.34f));
        Shelf(scene, "ShelfMilk", new Vector3(7, 0, -8.5f), Milk, Shape.Box, new Vector3(0.4f, 0.7f, 0.4f));
        Beds(scene);
        Kitchen(scene);
        Checkout(scene);
        Decor(scene);
    }

    /// <summary>
    /// `at` is the centre of the box, measured from the parent if there is one, so a box resting on
    /// the floor needs a y of half its height.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, Colour colour, string? icon, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Look = new Look { Shape = Shape.Box, Size = size, Colour = colour, Icon = icon };
        return o;
    }

    public static SceneObject Thing(Scene scene, string name, Shape shape, Vector3 at, Vector3 size, Colour colour, SceneObject? parent = null, string? icon = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.Look = new Look { Shape = shape, Size = size, Colour = colour, Icon = icon };
        return o;
    }

    /// <summary>Keeps the shopkeeper out of a footprint of <paramref name="size"/> (x, z) round the object.</summary>
    private static void Solid(SceneObject o, Vector3 size)
    {
        // The footprint is separate from the look: resizing an object means changing its `Solid`
        // call too.
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.Size = size;
    }

    private static void Floor(Scene scene)
    {
        // The size repeats `HalfFloor` doubled (30 by 22), and the navigation floor is made from
        // `HalfFloor`, so change them together. The centre at -0.1 puts the top surface at y = 0.
        Box(scene, "Floor", new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 22), C("#eadcc3"), null);
        var tiles = scene.CreateObject("Tiles");
        for (int x = -7; x < 7; x++)
        {
            for (int z = -5; z < 5; z++)
            {
                // Keeps every other cell, like a chessboard: 70 of the 140. The lowest bit also
                // works for negative sums: -12 gives 0 and is laid, -11 gives 1 and is skipped.
                if (((x + z) & 1) == 0)
                {
                    // Cell -7 becomes a centre of -13 and covers -14 to -12; over the whole loop
                    // the pattern stops 1 m short of each floor edge. The tile's underside lies on
                    // the floor at y = 0.
                    Box(scene, "Tile", new Vector3((x * 2) + 1, 0.005f, (z * 2) + 1), new Vector3(2, 0.01f, 2), C("#e0cfb2"), null, tiles);
                }
            }
        }

        var wall = C("#c9926a");
        // The walls' inner faces lie on the floor's edges (-11.25 + 0.25 = -11). They carry no
        // obstacle, as the navigation floor ends there as well. The front side has no wall.
        Box(scene, "WallBack", new Vector3(0, 0.9f, -11.25f), new Vector3(30.5f, 1.8f, 0.5f), wall, null);
        Box(scene, "WallLeft", new Vector3(-15.25f, 0.9f, 0), new Vector3(0.5f, 1.8f, 23), wall, null);
        Box(scene, "WallRight", new Vector3(15.25f, 0.9f, 0), new Vector3(0.5f, 1.8f, 23), wall, null);
        Box(scene, "Doormat", new Vector3(0, 0.02f, 10.2f), new Vector3(4, 0.04f, 1.4f), C("#a0473a"), null);
    }

    private static void Shelf(Scene scene, string name, Vector3 at, Colour kind, Shape itemShape, Vector3 itemSize)
    {
        // Callers pass a point on the floor; adding half the height stands the shelf on it.
        var shelf = Box(scene, name, at + new Vector3(0, 0.6f, 0), new Vector3(3.6f, 1.2f, 1.3f), Wood, null);
        Solid(shelf, new Vector3(3.6f, 1, 1.3f));
        // Child positions start at the shelf's centre, so z = 0.7 puts the sign just clear of the
        // front face at 0.65.
        Box(scene, name + "Sign", new Vector3(0, 0.1f, 0.7f), new Vector3(0.9f, 0.6f, 0.08f), kind, null, shelf);
        for (int i = 0; i < 5; i++)
        {
            // Five items run from -1.3 to 1.3. Each rests on the top at 0.6, raised by half its
            // own height: corn, 0.8 tall, is centred at 1.0.
            Thing(scene, name + "Item" + i, itemShape, new Vector3(-1.3f + (i * 0.65f), 0.6f + (itemSize.Y / 2), 0), itemSize, kind, shelf);
        }
    }

    private static void Beds(Scene scene)
    {
        var bed = Box(scene, "BedTomato", new Vector3(-11, 0.25f, -3.5f), new Vector3(3, 0.5f, 4), Soil, null);
        Solid(bed, new Vector3(3, 1, 4));
        for (int i = 0; i < 6; i++)
        {
            // Two columns by three rows, from remainder and whole division: i = 5 gives x = 0.7
            // and z = 1.3.
            var plant = Thing(scene, "Plant" + i, Shape.Sphere, new Vector3(-0.7f + ((i % 2) * 1.4f), 0.6f, -1.3f + ((i / 2) * 1.3f)), new Vector3(0.9f, 0.8f, 0.9f), Leaf, bed);
            // The offset puts the fruit's centre about on the surface of the leaves, so part of it
            // shows.
            Thing(scene, "Fruit", Shape.Sphere, new Vector3(0.2f, 0.25f, 0.3f), new Vector3(0.32f, 0.32f, 0.32f), Tomato, plant);
        }

        var field = Box(scene, "BedCorn", new Vector3(-11, 0.25f, 4.5f), new Vector3(3, 0.5f, 4), Soil, null);
        Solid(field, new Vector3(3, 1, 4));
        for (int i = 0; i < 8; i++)
        {
            // Three columns, so eight stalks leave two in the last row: i = 7 gives x = 0 and z =
            // 1.0. Their feet, at 1.0 - 0.75, meet the top of the bed.
            Thing(scene, "Stalk" + i, Shape.Capsule, new Vector3(-0.9f + ((i % 3) * 0.9f), 1.0f, -1.4f + ((i / 3) * 1.2f)), new Vector3(0.3f, 1.5f, 0.3f), C("#8cc84b"), field);
        }
    }

    private static void Kitchen(Scene scene)
    {
        var counter = Box(scene, "KitchenCounter", new Vector3(11, 0.55f, -4.5f), new Vector3(5, 1.1f, 1.6f), C("#9aa5ae"), null);
        Solid(counter, new Vector3(5, 1, 1.6f));
        var pot = Thing(scene, "SoupPot", Shape.Cylinder, new Vector3(-1, 0.85f, 0), new Vector3(1.2f, 0.6f, 1.2f), C("#5c6670"), counter, "S");
        // The soup is a child of the pot and reaches 0.33, just over the rim at 0.3; any lower and
        // the pot would hide it.
        Thing(scene, "Soup", Shape.Cylinder, new Vector3(0, 0.31f, 0), new Vector3(1.0f, 0.04f, 1.0f), C("#e0662f"), pot);
        Thing(scene, "Stove", Shape.Box, new Vector3(1.2f, 0.6f, 0), new Vector3(1.4f, 0.1f, 1.2f), C("#3d444b"), counter);
    }

    private static void Checkout(Scene scene)
    {
        var counter = Box(scene, "Checkout", new Vector3(9.5f, 0.55f, 1.2f), new Vector3(3.6f, 1.1f, 1.5f), C("#8d5b3e"), null);
        Solid(counter, new Vector3(3.6f, 1, 1.5f));
        Box(scene, "Register", new Vector3(0.8f, 0.75f, 0), new Vector3(0.9f, 0.45f, 0.7f), C("#3e4a57"), "$", counter);
        Box(scene, "Belt", new Vector3(-0.7f, 0.57f, 0), new Vector3(1.6f, 0.04f, 1.1f), C("#2b2f33"), null, counter);
        Colour[] shirts = [C("#7d5fc9"), C("#e58f3a"), C("#3fa7a0")];
        for (int i = 0; i < shirts.Length; i++)
        {
            // The queue trails away from the counter: x is 7, 5.5 and 4, with each customer 0.4
            // further back than the one before.
            var c = Person(scene, "Customer" + i, new Vector3(7f - (i * 1.5f), 0, -0.4f - (i * 0.4f)), shirts[i], C("#e9b48a"));
            // 1.9 radians is about 109 degrees, which turns local +z mostly towards +x, where the
            // counter stands. The basket sits at +z, so it turns with its owner.
            c.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.9f);
            Solid(c, new Vector3(0.9f, 1, 0.9f));
            if (i == 0)
            {
                Thing(scene, "Basket", Shape.Box, new Vector3(0, 1.0f, 0.55f), new Vector3(0.6f, 0.35f, 0.45f), Tomato, c);
            }
        }
    }

    private static SceneObject Person(Scene scene, string name, Vector3 at, Colour body, Colour skin)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = at;
        // The origin is at the feet, unlike a box's: the body, 1.6 tall and offset by 0.8, starts
        // at the floor, and the head sits on top of it.
        var look = new Look { Shape = Shape.Parts, Size = new Vector3(0.9f, 2.2f, 0.9f), Colour = body };
        look.Parts.Add(new Look { Shape = Shape.Capsule, Size = new Vector3(0.9f, 1.6f, 0.8f), Offset = new Vector3(0, 0.8f, 0), Colour = body });
        look.Parts.Add(new Look { Shape = Shape.Sphere, Size = new Vector3(0.72f, 0.72f, 0.72f), Offset = new Vector3(0, 1.95f, 0), Colour = skin });
        o.Look = look;
        return o;
    }

    private static void Decor(Scene scene)
    {
        Vector3[] pots = [new(-13.8f, 0, -9.8f), new(13.8f, 0, -9.8f), new(-13.8f, 0, 9.3f), new(13.8f, 0, 9.3f)];
        for (int i = 0; i < pots.Length; i++)
        {
            var pot = Thing(scene, "Pot" + i, Shape.Cylinder, pots[i] + new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.7f, 0.9f), C("#c8643c"));
            Solid(pot, new Vector3(0.9f, 1, 0.9f));
            // Spans 0.3 to 1.5 above the pot's centre, so its base sinks slightly below the rim at
            // 0.35 and leaves no gap.
            Thing(scene, "Bush", Shape.Sphere, new Vector3(0, 0.9f, 0), new Vector3(1.3f, 1.2f, 1.3f), Leaf, pot);
        }
    }
}
