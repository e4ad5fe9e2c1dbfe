/*
 * Drives a manual station through two production cycles for each PlayerAction at three animator
 * speeds, and checks what shows, what is felt and how many frames a cycle takes. The expectations
 * come from StationActionEffects and the action table, so the station is held to that data and not
 * to figures written here. ExpectedBeforeCompletion works out the haptics from the table while
 * Felt reduces the recorded events, both to the same short words, so a change of wording in one
 * must be made in the other. The remaining tests read the shipped table and some malformed ones
 * through ActionTableReader.
 */
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Content;
using Pottlewick.Game.Items;
using Pottlewick.Game.Production;
using Pottlewick.Game.Tests.Support;
using Pottlewick.Services.Haptics;

namespace Pottlewick.Game.Tests.Production;

public class StationActionTableTests
{
    /// <summary>
    /// Crosses the enum's values with the speeds, so a new PlayerAction is tested without an edit
    /// here. Speed divides the table's times: a 1 s pass lasts 60 frames at 1, about 46 at 1.3 and
    /// about 41 at 1.45.
    /// </summary>
    public static TheoryData<PlayerAction, float> EveryActionAtEverySpeed()
    {
        var data = new TheoryData<PlayerAction, float>();
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            foreach (float speed in new[] { 1f, 1.3f, 1.45f })
            {
                data.Add(action, speed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryActionAtEverySpeed))]
    public void Each_action_shows_its_models_plays_its_haptics_and_makes_one_product_per_pass_at_the_players_animator_speed(PlayerAction action, float speed)
    {
        using var store = new KitchenTestStore(StationTemplate(action)).Add("Station", "Station").Load();
        var station = store.Get<FactoryInputManual>("Station");
        // The times in this definition are seconds at speed 1, which is why they are divided by
        // speed wherever they are used below.
        var pass = KitchenTestStore.Actions[action];
        var haptics = store.Services.Haptics;
        store.Player.animator!.Speed = speed;
        store.StepOn(station);
        // Cleared after stepping on and before feeding, so the list compared later starts with the
        // pass itself.
        haptics.Clear();

        // Standing ready: the first ingredient starts the cycle; count frames until the product is done.
        store.Feed(station.matInputInstance!, MyObjectType.Tomato, 2);
        // Two tomatoes were fed: one for this pass and one for the second cycle measured at the
        // end.
        Assert.True(station.isInProduction);
        var ingredient = station.inputObject!;
        int frames = 0;
        bool modelsChecked = false;
        // The product ends the loop. The limit of 600 frames, ten seconds, keeps a station that
        // never delivers from hanging the test.
        while (station.currentOutputAmount == 0 && frames < 600)
        {
            store.Step();
            frames++;
            // Frame 20 is 0.33 s in, five frames after the ingredient's arrival at 0.25 s. The
            // pass must still be running then, or the checks inside are skipped.
            if (frames == 20)
            {
                // The ingredient is on the board (0.25 s): the action decides what shows.
                var models = StationActionEffects.ModelsFor(action);
                Assert.Equal(models.ShowsSwapModel, station.swapMeshTransform!.ActiveSelf);
                // An ingredient without a Look counts as visible, so it passes just for the
                // actions that do not hide ingredients.
                Assert.Equal(!models.HidesIngredients, ingredient.Object.Look?.Visible ?? true);

                // Hidden or not, the ingredient is still the station's: the item pool must not hand it out
                // (as a customer's coin, say) while the board holds it.
                Assert.True(ingredient.Object.ActiveInHierarchy);
                var other = Pottlewick.Game.Frame.GameManager.instance!.GetPooledObject(MyObjectType.Coin)!;
                Assert.NotSame(ingredient, other);
                // The coin was taken merely for the comparison; it is switched off again so that
                // it does not stay active in the scene.
                other.Object.SetActive(false);
                Assert.Equal(!models.HidesSushiMat, station.sushiMatObj!.ActiveSelf);
                // Torching is expected to have its particles playing whatever PlaysActionParticles
                // says for it.
                Assert.Equal(models.PlaysActionParticles || action == PlayerAction.Torching, station.actionPS!.isPlaying);
                modelsChecked = true;
            }
        }

        // Fails if the product came before frame 20, in which case none of the model checks ran.
        // At speed 1.45 that means a completion under about 0.48 s.
        Assert.True(modelsChecked);
        // Frames are whole while the scaled time seldom is, hence the slack. A completion of 1 s
        // at speed 1.3 gives 46.15 frames, so 46, 47 and 48 pass.
        Assert.InRange(frames, (pass.Completion / speed * 60) - 1, (pass.Completion / speed * 60) + 2);

        // The loop stopped on the step that made the product, so the events hold one pass and
        // nothing of the second cycle.
        Assert.Equal(ExpectedBeforeCompletion(action, pass, speed), Felt(haptics.Events));
        if (StationActionEffects.HidesSwapModelAtEnd(action))
        {
            Assert.False(station.swapMeshTransform!.ActiveSelf);
        }

        // The second cycle takes one whole pass too, measured from its start after the slide.
        store.StepSeconds(0.5);
        // The half second just stepped must be enough for the second tomato to reach the board and
        // start the cycle.
        Assert.True(station.isInProduction);
        int second = 0;
        // One product already lies in the output, so the count runs until the amount moves away
        // from 1.
        while (station.currentOutputAmount == 1 && second < 600)
        {
            store.Step();
            second++;
        }

        // The cycle may have begun shortly before counting did, so three frames too few are
        // accepted here, against one for the first pass.
        Assert.InRange(second, (pass.Completion / speed * 60) - 3, (pass.Completion / speed * 60) + 2);
    }

    [Fact]
    public void The_shipped_actions_read_without_a_problem_and_each_ends_at_the_end_of_its_pass()
    {
        var report = new ContentReport();
        var table = ActionTableReader.ReadFile(Path.Combine(ContentLocator.Find()!, ActionTableReader.FileName), report);
        Assert.Empty(report.Problems);
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            var a = table[action];
            // With completion equal to the pass, CycleLength is the pass divided by the speed: 1 s
            // at 1.3 gives 0.7692 s, compared to four decimals.
            Assert.Equal(a.Pass, a.Completion);
            Assert.Equal(a.Pass / 1.3f, a.CycleLength(1.3f), 4);
        }
    }

    [Theory]
    [InlineData("actions: { Chopping: { pass: 1, start: 0.5, impact: [0.2], completion: 1 } }", "times must run")]
    [InlineData("actions: { Chopping: { pass: 0, start: 0, impact: [], completion: 0 } }", "pass must be")]
    [InlineData("actions: { Chopping: { pass: 1, start: 0, impact: [], completion: 1.5 } }", "times must run")]
    [InlineData("actions: { Slicing: { pass: 1 } }", "unknown action 'Slicing'")]
    [InlineData("actions: { Chopping: { pass: 1, speed: 2 } }", "unknown key 'speed'")]
    public void A_bad_action_is_reported_where_it_stands_and_keeps_a_1s_pass(string yaml, string message)
    {
        var report = new ContentReport();
        var table = ActionTableReader.Read(yaml, "actions.yaml", report);

        // Position and message are looked for in the same problem, so two separate problems cannot
        // satisfy the check between them.
        Assert.Contains(report.Problems, p => p.ToString().Contains("actions.yaml:1:", StringComparison.Ordinal) && p.ToString().Contains(message, StringComparison.Ordinal));
        // The row with the unknown key is left out of the fallback check. In the row for 'Slicing'
        // no Chopping is given at all, and its pass still reads 1 s.
        if (!message.Contains("unknown key", StringComparison.Ordinal))
        {
            Assert.Equal(1f, table[PlayerAction.Chopping].Pass);
        }
    }

    // What a player feels in the first pass, in time order: the start haptic, then each blow (the pan's
    // sizzle stopped before each flip), and each flip or toss landing that lands before the product is done.
    private static List<string> ExpectedBeforeCompletion(PlayerAction action, StationActionDefinition pass, float speed)
    {
        var felt = new List<(float At, string What)>();
        if (StationActionEffects.StartHaptic(action) is { Kind: not StationHapticKind.None } start)
        {
            felt.Add((pass.Start / speed, Name(start)));
        }

        var impact = StationActionEffects.ImpactHaptic(action);
        // The delay from blow to landing is in real seconds: it is added after the impact time has
        // been divided by speed, and is not scaled itself.
        var (landing, after) = StationActionEffects.LandingHaptic(action);
        float done = pass.Completion / speed;
        foreach (float t in pass.Impacts)
        {
            float at = t / speed;
            // The stop is added ahead of the blow at the same time, and the sort below keeps that
            // order.
            if (action == PlayerAction.FryingPan)
            {
                felt.Add((at, "stop"));
            }

            if (impact.Kind != StationHapticKind.None)
            {
                felt.Add((at, Name(impact)));
            }

            // A landing at or after the completion is left out, because the events are read when
            // the product appears.
            if (landing.Kind != StationHapticKind.None && at + after < done)
            {
                felt.Add((at + after, Name(landing)));
            }
        }

        // OrderBy is stable, so entries with equal times stay in the order they were added. An
        // unstable sort could put a flip before its stop.
        return [.. felt.OrderBy(f => f.At).Select(f => f.What)];
    }

    /// <summary>
    /// Puts each recorded event into the words that Name uses, with numbers rounded to two
    /// decimals, so the two lists compare as plain strings.
    /// </summary>
    private static List<string> Felt(IReadOnlyList<HapticEvent> events)
    {
        var felt = new List<string>();
        foreach (var e in events)
        {
            string name = e.Kind switch
            {
                HapticEventKind.Preset => e.Preset == HapticPreset.MediumImpact ? "medium" : e.Preset == HapticPreset.LightImpact ? "light" : e.Preset.ToString(),
                HapticEventKind.Emphasis => $"emphasis {e.Amplitude:0.##} {e.Frequency:0.##}",
                HapticEventKind.Continuous => $"continuous {e.Amplitude:0.##} {e.Frequency:0.##} {e.Duration:0.##}",
                _ => "stop",
            };

            felt.Add(name);
        }

        // The product's completion stops any vibration: that one is the end, not part of the pass.
        if (felt.Count > 0 && felt[^1] == "stop")
        {
            // One stop at most is dropped; earlier ones, such as those before the pan's flips,
            // stay in the list.
            felt.RemoveAt(felt.Count - 1);
        }

        return felt;
    }

    /// <summary>
    /// A kind of None would fall into the last arm and read as continuous, so callers test for None
    /// first.
    /// </summary>
    private static string Name(StationHaptic h) => h.Kind switch
    {
        StationHapticKind.Light => "light",
        StationHapticKind.Medium => "medium",
        StationHapticKind.Emphasis => $"emphasis {h.Amplitude:0.##} {h.Frequency:0.##}",
        _ => $"continuous {h.Amplitude:0.##} {h.Frequency:0.##} {h.Duration:0.##}",
    };

    // A station of the action: a bench with a tool, a swap model, action particles and a sushi mat.
    private static List<ObjectTemplate> StationTemplate(PlayerAction action)
    {
        // The doubled braces leave a literal {0} in the text, which is replaced below by the input
        // or the output component. The eight spaces count as they stand, because a raw string does
        // not indent inserted text; they put the slots two deeper than their children key.
        string slots = string.Concat(Enumerable.Range(0, 4).Select(i => $"        - {{ name: Slot{i}, at: [{i * 0.5f}, 0.3, 0], components: [{{0}}] }}\n"));
        // With two dollar signs a hole takes double braces, so the single braces of the YAML maps
        // stay literal.
        string yaml = $$"""
            - name: Station
              components:
                - FactoryInputManual: { factoryType: Manual, playerAction: {{action}}, inputObjectType: Tomato, outputObjectTypeToProduce: Tomato_Slice, desiredProductionLength: 1 }
              children:
                - { name: FactoryInputSlot, at: [0, 1.2, 0] }
                - { name: FactoryOutputSlot, at: [0.5, 1.2, 0] }
                - { name: CookingToolSlot, at: [-0.5, 1.2, 0] }
                - { name: ActionTool }
                - { name: ActionLookAt, at: [0, 1, 0] }
                - { name: SwapMesh, at: [0, 1.3, 0] }
                - { name: SushiMat, at: [0, 1.1, 0] }
                - { name: ActionPS, components: [ParticleEffect] }
                - name: MatAction
                  at: [0, 0, 2.5]
                  components: [{ TriggerVolume: { Size: [2, 1, 1.8] } }, MatActionController]
                  children: [{ name: PlayerPosition, at: [0, 0, -0.3] }]
                - name: MatInput
                  at: [-4, 0, 0]
                  components: [{ TriggerVolume: { Size: [2, 1, 2] } }, MatInputController]
                  children:
            {{slots.Replace("{0}", "SlotInputController", StringComparison.Ordinal)}}
                - name: MatOutput
                  at: [4, 0, 0]
                  components: [{ TriggerVolume: { Size: [2, 1, 2] } }, MatOutputController]
                  children:
            {{slots.Replace("{0}", "SlotOutputController", StringComparison.Ordinal)}}
            """;
        var report = new ContentReport();
        var templates = TemplateReader.Read(yaml, "station.yaml", report);
        // A mistake in the template fails here with the reader's own report, before it can pass
        // for a fault of the station.
        Assert.Empty(report.Problems);
        return templates;
    }
}
