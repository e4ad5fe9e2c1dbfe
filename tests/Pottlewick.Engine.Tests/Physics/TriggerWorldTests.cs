/*
 * Checks which volumes are found touching, and in what order their objects hear of it. Each test
 * builds volumes with MakeBox in a fresh scene, moves or changes them, and steps the host, since
 * contacts are worked out during a step and not when a position is set. What was heard is read
 * from a ContactRecorder, and some tests also query the contact lists of TriggerWorld or the log.
 * Expected lists are exact, so a missing, doubled or reordered event fails the test.
 */
using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Physics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Physics;

public sealed class TriggerWorldTests
{
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;
    private readonly Scene _scene;

    public TriggerWorldTests()
    {
        _host = new GameHost(_log);
        _scene = _host.CreateScene("triggers");
    }

    /// <summary>
    /// A script of moves, one step after each: "x=N" moves the player along x; "off"/"on" disable and
    /// enable its volume; "hide"/"show" deactivate and activate its object; "kill" destroys the mat;
    /// "mat=N" moves the mat; "wait" only steps (long enough for still volumes to come to rest).
    /// </summary>
    [Theory]
    [InlineData("passing straight through", "x=-5 x=-3 x=-1 x=0 x=1 x=3 x=5", "enter Mat@10,exit Mat@10")]
    [InlineData("stopping inside", "x=-5 x=-2 x=0 wait wait", "enter Mat@10")]
    [InlineData("starting on top of it", "x=0 wait", "enter Mat@10")]
    [InlineData("disabling then enabling the volume", "x=0 off wait on wait", "enter Mat@10,enter Mat@10")]
    [InlineData("deactivating then activating the object", "x=0 hide wait show", "enter Mat@10,enter Mat@10")]
    [InlineData("walking off while disabled", "x=0 off x=5 on", "enter Mat@10")]
    [InlineData("the mat being destroyed underfoot", "x=0 kill x=5", "enter Mat@10")]
    [InlineData("a resting mat moved under a resting player", "x=5 wait wait mat=5 wait mat=-5", "enter Mat@10,exit Mat@10")]
    [InlineData("touching edges only", "x=1.5 wait", "")]
    public void Moves_give_matching_enter_and_exit_pairs(string because, string script, string expected)
    {
        var player = MakeBox("Player", 8, Vector3.Zero, new Vector3(1, 2, 1));
        var mat = MakeBox("Mat", 10, Vector3.Zero, new Vector3(2, 0.2f, 2));
        // Both boxes are made at the origin, so the player must be moved off before the first step
        // or the script would begin with an unwanted enter.
        player.Object.Position = new Vector3(-20, 0, 0);
        var heard = player.Object.AddComponent<ContactRecorder>().Heard;
        var matHeard = mat.Object.AddComponent<ContactRecorder>().Heard;
        _host.Step();

        foreach (var move in script.Split(' '))
        {
            // Disabling, hiding or destroying ends a contact without an exit for either side. That
            // is why "x=0 off wait on wait" expects two enters in a row, and "x=0 off x=5 on"
            // expects nothing after the first enter.
            switch (move)
            {
                case "off": player.Enabled = false; break;
                case "on": player.Enabled = true; break;
                case "hide": player.Object.SetActive(false); break;
                case "show": player.Object.SetActive(true); break;
                case "kill": mat.Object.Destroy(); break;
                // Uses continue to skip the shared step below, so a wait is exactly 20 steps.
                case "wait": _host.Run(20); continue;
                default:
                    // Takes the text after "=", so "x=1.5" and "mat=-5" share this branch. A word
                    // without "=" is parsed whole and throws, which exposes a misspelt move. The
                    // invariant culture keeps "1.5" from depending on the machine's settings.
                    float x = float.Parse(move[(move.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                    (move.StartsWith("mat", StringComparison.Ordinal) ? mat.Object : player.Object).Position = new Vector3(x, 0, 0);
                    break;
            }

            _host.Step();
        }

        // With no contacts the join gives an empty string, which matches the edge case: half
        // widths 0.5 and 1 add up to exactly 1.5, and boxes that only share an edge do not touch.
        Assert.True(string.Join(",", heard) == expected, $"{because}: heard '{string.Join(",", heard)}'");

        // The mat hears the mirror image (while it exists), with the player's layer.
        string mirror = expected.Replace("Mat@10", "Player@8", StringComparison.Ordinal);
        Assert.Equal(script.Contains("kill", StringComparison.Ordinal) ? "enter Player@8" : mirror, string.Join(",", matHeard));
        // Ordinary moves, including destroying a touched object, must not log anything.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// First spans x -1 to 1 and Second 1 to 3. The player, 0.5 m to each side, enters First once x
    /// passes -1.5 and Second once it passes 0.5. It stops at x = 1, still overlapping both, so no
    /// exit is heard and both remain listed.
    /// </summary>
    [Fact]
    public void Two_mats_are_listed_in_the_order_they_were_entered_not_the_order_they_were_made()
    {
        // The second mat is made first, so creation order and entry order disagree.
        var second = MakeBox("Second", 10, new Vector3(2, 0, 0), new Vector3(2, 0.2f, 2));
        var first = MakeBox("First", 10, new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2));
        var player = MakeBox("Player", 8, new Vector3(-3, 0, 0), new Vector3(1, 2, 1));
        var heard = player.Object.AddComponent<ContactRecorder>().Heard;

        // Steps of 0.25 are exact in a float, so the walk ends at x = 1; the extra 0.001 only
        // guards the comparison.
        for (float x = -3; x <= 1.001f; x += 0.25f)
        {
            player.Object.Position = new Vector3(x, 0, 0);
            _host.Step();
        }

        Assert.Equal(["enter First@10", "enter Second@10"], heard);
        var contacts = new List<TriggerVolume>();
        TriggerWorld.GetContacts(player, contacts);
        Assert.Equal([first, second], contacts);
    }

    [Fact]
    public void Contacts_that_begin_in_the_same_tick_arrive_in_the_order_the_volumes_were_made()
    {
        // The player waits at x = -10 during the first step, so the three contacts all begin in
        // the second one. Sorting by x would give A, C, B and sorting by name A, B, C; only the
        // order of creation gives B, A, C.
        var player = MakeBox("Player", 8, new Vector3(-10, 0, 0), new Vector3(1, 2, 1));
        var heard = player.Object.AddComponent<ContactRecorder>().Heard;
        MakeBox("B", 10, new Vector3(0.3f, 0, 0), new Vector3(2, 0.2f, 2));
        MakeBox("A", 10, new Vector3(-0.3f, 0, 0), new Vector3(2, 0.2f, 2));
        MakeBox("C", 11, new Vector3(0, 0, 0.3f), new Vector3(2, 0.2f, 2));
        _host.Step();
        player.Object.Position = Vector3.Zero;
        _host.Step();
        Assert.Equal(["enter B@10", "enter A@10", "enter C@11"], heard);
    }

    /// <summary>
    /// Each near miss has a partner that touches. A unit sphere at (1.8, 1.8) is 1.13 m from the
    /// box corner (1, 1) and misses, but at 1.6 it is 0.85 m away and touches. Two unit spheres
    /// need centres within 2 m: 1.5 on both axes gives 2.12, and 1.4 gives 1.98. A test of bounds
    /// alone would report the misses too.
    /// </summary>
    [Theory]
    [InlineData("sphere beside a box corner, bounds overlapping", "sphere", 1.8f, 1.8f, 0f, false)]
    [InlineData("sphere reaching a box corner", "sphere", 1.6f, 1.6f, 0f, true)]
    [InlineData("spheres apart on the diagonal", "ball", 1.5f, 1.5f, 0f, false)]
    [InlineData("spheres touching on the diagonal", "ball", 1.4f, 1.4f, 0f, true)]
    [InlineData("box hovering above the mat", "box", 0f, 0f, 3f, false)]
    [InlineData("box standing on the mat", "box", 0.9f, 0.9f, 0.5f, true)]
    [InlineData("long box turned a quarter, reaching along z", "turned", 0f, 1.8f, 0f, true)]
    [InlineData("long box turned a quarter, no longer reaching along x", "turned", 2.2f, 0f, 0f, false)]
    public void Shapes_touch_only_where_their_surfaces_meet(string because, string kind, float x, float z, float y, bool touching)
    {
        // The fixed volume: a 2 m box at the origin, or for "ball" a sphere of radius 1.
        var target = MakeBox("Target", 0, Vector3.Zero, new Vector3(2, 2, 2));
        if (kind == "ball")
        {
            target.SetSphere(1f);
        }

        // The data rows give z before y, so the arguments are put back in order here.
        var mover = MakeBox("Mover", 0, new Vector3(x, y, z), new Vector3(1, 1, 1));
        switch (kind)
        {
            case "sphere":
            case "ball":
                mover.SetSphere(1f);
                break;
            // The roles swap: the mover stays at the origin and the target goes to the tested
            // point. Turned, the bar reaches 2 m along z and 0.1 m along x. A target at z = 1.8
            // starts at 1.55 and touches; one at x = 2.2 starts at 1.95, which only an unturned
            // bar would reach.
            case "turned":
                // A 4 m bar along its local x at the origin, yawed to lie along z; the target is a small box.
                mover.SetBox(new Vector3(4, 1, 0.2f));
                mover.Object.Position = Vector3.Zero;
                mover.Object.EulerAngles = new Vector3(0, 90, 0);
                target.Size = new Vector3(0.5f, 2f, 0.5f);
                target.Object.Position = new Vector3(x, y, z);
                break;
            default:
                break;
        }

        var heard = mover.Object.AddComponent<ContactRecorder>().Heard;
        _host.Step();
        Assert.True(touching == (heard.Count == 1), $"{because}: heard '{string.Join(",", heard)}'");
    }

    [Fact]
    public void The_layer_matrix_silences_forbidden_pairs_and_keeps_the_rest()
    {
        var world = TriggerWorld.Of(_scene);
        // Set before the first step, so the forbidden pair never gets to begin a contact.
        world.Layers.Set(8, 11, reports: false);
        var player = MakeBox("Player", 8, Vector3.Zero, new Vector3(1, 2, 1));
        var heard = player.Object.AddComponent<ContactRecorder>().Heard;
        MakeBox("Receiving", 10, Vector3.Zero, new Vector3(2, 0.2f, 2));
        var output = MakeBox("Output", 11, Vector3.Zero, new Vector3(2, 0.2f, 2));
        output.Object.AddComponent<ContactRecorder>();
        _host.Step();
        Assert.Equal(["enter Receiving@10"], heard);
        // Not an empty list, because Output also overlaps Receiving and that pair is still
        // allowed.
        Assert.DoesNotContain("enter Player@8", output.Object.GetComponent<ContactRecorder>()!.Heard);

        // Moving an item onto a forbidden layer while touching ends the contact.
        output.LayerOverride = 10;
        _host.Step();
        Assert.Equal(["enter Receiving@10", "enter Output@10"], heard);
        output.LayerOverride = 11;
        _host.Step();
        // The exit carries the layer Output has now, 11, and not the 10 it had when the contact
        // began.
        Assert.Equal(["enter Receiving@10", "enter Output@10", "exit Output@11"], heard);
    }

    /// <summary>
    /// The floor reaches 250 m each way from the origin. Far jumps between opposite corners, about
    /// 679 m, without leaving it, so the contact has to survive the move with no exit and no second
    /// enter.
    /// </summary>
    [Fact]
    public void A_huge_volume_still_meets_small_ones_anywhere_on_it()
    {
        var floor = MakeBox("Floor", 16, Vector3.Zero, new Vector3(500, 1, 500));
        var heard = floor.Object.AddComponent<ContactRecorder>().Heard;
        MakeBox("Near", 9, new Vector3(1, 0, 1), Vector3.One);
        var far = MakeBox("Far", 9, new Vector3(240, 0, -240), Vector3.One);
        // Twenty steps let the volumes come to rest, so the jump below must also wake one that has
        // stopped moving.
        _host.Run(20);
        far.Object.Position = new Vector3(-240, 0, 240);
        _host.Run(20);
        Assert.Equal(["enter Near@9", "enter Far@9"], heard);
    }

    /// <summary>
    /// The coin's near edge is at x = 2.5. The mat first reaches x = 1, then 3 once resized, which
    /// starts the contact. The coin then becomes a 0.1 m sphere shifted to z = 5, beyond the mat's
    /// edge at z = 3, which ends it. No object moves, so the shape change alone must be noticed.
    /// </summary>
    [Fact]
    public void Resizing_at_run_time_starts_and_ends_contacts()
    {
        var mat = MakeBox("Mat", 10, Vector3.Zero, new Vector3(2, 0.2f, 2));
        var coin = MakeBox("Coin", 9, new Vector3(3, 0, 0), Vector3.One);
        var heard = mat.Object.AddComponent<ContactRecorder>().Heard;
        _host.Run(20);
        mat.Size = new Vector3(6, 0.2f, 6);
        _host.Step();
        coin.SetSphere(0.1f, new Vector3(0, 0, 5));
        _host.Step();
        Assert.Equal(["enter Coin@9", "exit Coin@9"], heard);
    }

    [Theory]
    [InlineData("zero size", "size")]
    [InlineData("negative radius", "radius")]
    [InlineData("position not a number", "nan")]
    public void A_bad_volume_is_logged_by_name_and_left_out_until_fixed(string because, string fault)
    {
        var mat = MakeBox("Mat", 10, Vector3.Zero, new Vector3(2, 0.2f, 2));
        var heard = mat.Object.AddComponent<ContactRecorder>().Heard;
        var bad = MakeBox("BadCoin", 9, Vector3.Zero, Vector3.One);
        switch (fault)
        {
            case "size": bad.Size = new Vector3(1, 0, 1); break;
            case "radius": bad.SetSphere(-1f); break;
            default: bad.Object.Position = new Vector3(float.NaN, 0, 0); break;
        }

        // Five steps but a single error: a bad volume is reported once, not once a step.
        _host.Run(5);
        Assert.Empty(heard);
        Assert.True(_log.Count(LogLevel.Error) == 1, because);
        Assert.True(_log.Has(LogLevel.Error, "BadCoin"), because);

        // Both repairs run for each fault: the new box mends the size and radius cases, the
        // position mends the third.
        bad.SetBox(Vector3.One);
        bad.Object.Position = Vector3.Zero;
        _host.Step();
        Assert.Equal(["enter BadCoin@9"], heard);
    }

    /// <summary>
    /// The mat is made first and its handler throws on enter. The exception must be caught for that
    /// one handler and logged under its object's name, or the player's enter would be lost and Step
    /// would throw.
    /// </summary>
    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_object_still_hears()
    {
        var mat = MakeBox("Mat", 10, Vector3.Zero, new Vector3(2, 0.2f, 2));
        mat.Object.AddComponent<Thrower>();
        var player = MakeBox("Player", 8, Vector3.Zero, Vector3.One);
        var heard = player.Object.AddComponent<ContactRecorder>().Heard;
        _host.Step();
        Assert.Equal(["enter Mat@10"], heard);
        Assert.True(_log.Has(LogLevel.Error, "Mat"));
    }

    [Fact]
    public void Steady_contacts_allocate_nothing_per_tick()
    {
        var player = MakeBox("Player", 8, Vector3.Zero, Vector3.One);
        // Counts instead of recording, because building the recorder's strings would itself
        // allocate.
        var counter = player.Object.AddComponent<ContactCounter>();
        for (int i = 0; i < 20; i++)
        {
            MakeBox($"Mat{i}", 10, new Vector3(i * 1.5f, 0, 0), new Vector3(2, 0.2f, 2));
        }

        // A warm-up over the same path, so that buffers can grow and code can be compiled before
        // the measurement.
        float x = 0;
        for (int i = 0; i < 300; i++)
        {
            player.Object.Position = new Vector3(x = (x + 0.37f) % 30f, 0, 0);
            _host.Step();
        }

        int heardBefore = counter.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            player.Object.Position = new Vector3(x = (x + 0.37f) % 30f, 0, 0);
            // Steps the trigger world directly, so that allocations made elsewhere in a host step
            // are not counted.
            TriggerWorld.Of(_scene).Step(_scene);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against passing with nothing happening. The player covers 300 x 0.37 = 111 m,
        // about 3.7 laps past 20 mats, or roughly 148 enters and exits.
        Assert.True(counter.Count > heardBefore + 100, "the player should keep crossing mats");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A crowd of walkers steps onto one mat one tick after another (more of them than a short list would hold),
    /// then some leave: whoever leaves, and however many leave in one tick, the mat hears the exits in the order
    /// the contacts began and still lists the rest oldest first.
    /// </summary>
    [Theory]
    [InlineData("the newest leave first, all in one tick", "19 18 17 16 15 14 13 12 11 10", 1)]
    [InlineData("every other one, all in one tick", "0 2 4 6 8 10 12 14 16 18", 1)]
    [InlineData("the oldest and the newest, one a tick", "0 19 1 18 2 17", 6)]
    [InlineData("nearly all, in two ticks", "3 1 4 15 9 2 6 5 0 8 7 19 10 11 12 13 14 16 17", 2)]
    public void A_crowd_on_one_mat_leaves_in_the_order_it_arrived(string because, string leaving, int ticks)
    {
        var mat = MakeBox("Mat", 10, Vector3.Zero, new Vector3(4, 0.2f, 4));
        var heard = mat.Object.AddComponent<ContactRecorder>().Heard;
        var walkers = new TriggerVolume[20];

        // Made in reverse of the order they arrive, so creation order and arrival order disagree.
        for (int i = walkers.Length - 1; i >= 0; i--)
        {
            // Parked 3 m apart along z and far from the mat, so each walker arrives only when it
            // is moved.
            walkers[i] = MakeBox($"W{i}", 12, new Vector3(-30, 0, i * 3), Vector3.One);
        }

        _host.Step();
        for (int i = 0; i < walkers.Length; i++)
        {
            // Packs the crowd into a grid of 5 by 4 at 0.1 m spacing, well inside the 4 m mat. One
            // step per walker makes the index equal to the arrival order.
            walkers[i].Object.Position = new Vector3(0.1f * (i % 5), 0, 0.1f * (i / 5));
            _host.Step();
        }

        // Drops the 20 enters so that only exits are compared.
        heard.Clear();
        var gone = leaving.Split(' ').Select(int.Parse).ToArray();
        // Rounds up, so 19 leavers in 2 ticks give batches of 10 and 9.
        int perTick = (gone.Length + ticks - 1) / ticks;
        for (int k = 0; k < gone.Length; k++)
        {
            walkers[gone[k]].Object.Position = new Vector3(30, 0, gone[k] * 3);
            // The second condition steps a last batch that is shorter than the others.
            if ((k + 1) % perTick == 0 || k == gone.Length - 1)
            {
                _host.Step();
            }
        }

        // Within each tick, exits come in arrival order.
        var expected = new List<string>();
        for (int start = 0; start < gone.Length; start += perTick)
        {
            // Sorting by index gives arrival order, so "19 18 ... 10" leaving in one tick is
            // expected as W10 to W19.
            var batch = gone.Skip(start).Take(perTick).Order();
            expected.AddRange(batch.Select(i => $"exit W{i}@12"));
        }

        Assert.True(expected.SequenceEqual(heard), $"{because}: heard {string.Join(",", heard)}");
        var contacts = new List<TriggerVolume>();
        TriggerWorld.GetContacts(mat, contacts);
        var staying = Enumerable.Range(0, walkers.Length).Where(i => !gone.Contains(i)).Select(i => walkers[i]).ToList();
        Assert.Equal(staying, contacts);
        // Asked both ways round, because each side must agree after others have been removed.
        Assert.All(staying, w => Assert.True(TriggerWorld.AreTouching(mat, w) && TriggerWorld.AreTouching(w, mat)));
        Assert.All(gone, i => Assert.False(TriggerWorld.AreTouching(mat, walkers[i])));
    }

    /// <summary>
    /// Sets layer, position and size before returning, so no step sees a half-built volume. The
    /// owner is reached through the result's Object.
    /// </summary>
    private TriggerVolume MakeBox(string name, int layer, Vector3 at, Vector3 size)
    {
        var obj = _scene.CreateObject(name);
        obj.Layer = layer;
        obj.Position = at;
        var volume = obj.AddComponent<TriggerVolume>();
        volume.SetBox(size);
        return volume;
    }

    /// <summary>
    /// Adds enters and exits into one total, since the allocation test only needs to know that
    /// events keep coming.
    /// </summary>
    private sealed class ContactCounter : SceneComponent
    {
        public int Count { get; private set; }

        protected internal override void OnTriggerEnter(in TriggerContact contact) => Count++;

        protected internal override void OnTriggerExit(in TriggerContact contact) => Count++;
    }

    /// <summary>
    /// Throws on enter only; the test that uses it never ends the contact.
    /// </summary>
    private sealed class Thrower : SceneComponent
    {
        protected internal override void OnTriggerEnter(in TriggerContact contact) => throw new InvalidOperationException("boom");
    }
}
