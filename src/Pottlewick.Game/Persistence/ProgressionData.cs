using System.Numerics;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;
using Pottlewick.Game.Mats;

namespace Pottlewick.Game.Persistence;

/// <summary>
/// Reads the store's progression table once, before the first frame, and builds the unlock chain from it:
/// an unlock mat per named fixture (named "{fixture}_MatActivate", placed at the fixture's marker), its
/// price, and the wiring that makes each paid mat switch on its fixture and the next mat. The main chain
/// runs down column 0; a "-----" marker starts a side chain to the right. Tags in a name cell release
/// customers, the thief or the car customer and choose what the camera shows. Rows read while a "*" is
/// pending are created already paid (their saved state still wins). Problems are logged as
/// "file:line:column: ProgressionData: …" and end the chain being read unless <see cref="ignoreMissing"/>.
/// </summary>
/// <remarks>Starts after the hub, so prices see the store multiplier; the mats start after it.</remarks>
[StartsAfter(typeof(GameManager))]
public class ProgressionData : SceneComponent
{
    public const string MatSuffix = "_MatActivate";

    /// <summary>The side-chain marker in a chain's third column.</summary>
    public const string BranchMarker = "-----";

    public ProgressionMode mode;

    /// <summary>The table's text.</summary>
    public string progressionData = "";

    /// <summary>The table's file name, for problem positions.</summary>
    public string progressionDataName = "progression.csv";

    /// <summary>Template of the ordinary unlock mat.</summary>
    public string matActivatePrefab = "";

    /// <summary>Template of the worker and next-store mat (<see cref="MatUnlockUpgradeController"/>).</summary>
    public string matActivateUpgradePrefab = "";

    /// <summary>Template of a mat position marker.</summary>
    public string matPlaceholder = "";

    public string cashierIcon = "";

    public string shelverIcon = "";

    public string porterIcon = "";

    public string cookIcon = "";

    public string cleanerIcon = "";

    public string farmerIcon = "";

    public string nextMartIcon = "";

    /// <summary>The scene object of the store's customer manager; found by the name "CustomerManager" when unset.</summary>
    public SceneObject? customerManager;

    /// <summary>A missing fixture is a warning instead of an error.</summary>
    public bool ignoreMissing;

    public TextArray? progressionArray;

    /// <summary>Inactive customers released one per "cust" tag, in child order.</summary>
    public Queue<SceneObject> customers = new();

    public SceneObject? thief;

    public SceneObject? customerCar;

    /// <summary>Rows read while set are created already paid.</summary>
    public bool autoUnlock;

    public List<ProgressionDataItem> pdiList = [];

    public static readonly string[] valid_tags = ["cust", "thief", "car", "zoom", "zoomobject"];

    // Fixture types whose mat is a worker or next-store card, by class name (the workers live elsewhere).
    private static readonly string[] s_upgradeTypes =
        ["PlayerWorkerAgentController", "WorkerCashierController", "WorkerKitchenhandController", "PlayerWorkerCleanerController", "MatNextStore"];

    private bool _stop;

    public static bool IsTag(string token) => Array.IndexOf(valid_tags, token) >= 0;

    /// <summary>The tokens of a name cell, each trimmed.</summary>
    public static string[] Tokens(string cell)
    {
        var parts = cell.Split(',');
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = parts[i].Trim();
        }

        return parts;
    }

    /// <summary>Checks the settings; false (logged) stops the reading.</summary>
    public bool ValidateSettings()
    {
        bool ok = true;
        if (progressionData.Length == 0 && !ignoreMissing)
        {
            Log.Error("ProgressionData: CSV not assigned.");
            ok = false;
        }

        if (matActivatePrefab.Length == 0)
        {
            Log.Error("ProgressionData: matActivate Prefab not assigned.");
            ok = false;
        }

        if (matPlaceholder.Length == 0)
        {
            Log.Error("ProgressionData: matPlaceholder Prefab not assigned.");
            ok = false;
        }

        customerManager ??= Scene.Find("CustomerManager");
        if (customerManager is null)
        {
            Log.Error("ProgressionData: CustomerManager not assigned.");
            ok = false;
        }

        return ok;
    }

    /// <summary>Reads the table and builds every chain.</summary>
    public void CreateProgressData()
    {
        if (!ValidateSettings())
        {
            return;
        }

        customers.Clear();
        foreach (var child in customerManager!.Children)
        {
            if (child.Name.Contains("_CustomerAgent", StringComparison.Ordinal))
            {
                customers.Enqueue(child);
            }
            else if (child.Name == "_ActivateThief")
            {
                thief = child;
            }
            else if (child.Name == "_ActivateCarCustomer")
            {
                customerCar = child;
            }
        }

        var table = progressionArray = new TextArray();
        table.ParseFile(progressionData, progressionDataName);
        int firstRow = string.Equals(table.Get(0, 0), "name", StringComparison.OrdinalIgnoreCase) ? 1 : 0;
        autoUnlock = false;
        for (int y = firstRow; y < table.GetHeight() && !autoUnlock; y++)
        {
            for (int x = 0; x < table.GetWidth(); x++)
            {
                if (table.Get(x, y).Contains('*', StringComparison.Ordinal))
                {
                    autoUnlock = true;
                    break;
                }
            }
        }

        _stop = false;
        var first = ReadChain(0, firstRow, null);
        first?.Unlock();
        RebuildLostMats();
    }

    /// <summary>
    /// When the mat file and its backup are both gone, every mat would start unpaid in front of fixtures
    /// that are already open, and the chain would restart at its first row. The fixtures' own records are
    /// the live state: a mat with no record whose fixture is open was paid, so it is marked paid and the
    /// chain goes on from the first fixture still closed. A mat file on storage is never second-guessed.
    /// </summary>
    private void RebuildLostMats()
    {
        string file = GameManager.GetMatFileSaveName();
        if (file.Length == 0 || GamePlatform.Saves is not { } saves || saves.HasStoredState(file))
        {
            return;
        }

        int rebuilt = 0;
        foreach (var item in pdiList)
        {
            if (item.matActivate is { IsDestroyed: false } mat && !saves.HasKey(file, mat.SaveKeyName) && IsOpen(item.Object))
            {
                mat.isUnlocked = true;
                mat.masterIsUnlocked = true;
                mat.isCompletedAndShouldBeTurnedOff = true;
                mat.masterIsCompletedAndShouldBeTurnedOff = true;
                mat.currentProgress = mat.objectTypeReq;
                mat.SaveData();
                rebuilt++;
            }
        }

        if (rebuilt > 0)
        {
            Log.Warning($"save file {file} was lost with its backup; {rebuilt} unlock mats of fixtures already open are counted as paid");
        }
    }

    private static bool IsOpen(SceneObject fixture) => fixture.GetComponent<MasterController>() switch
    {
        Production.FactoryController f => f.isUnlocked,
        { } m => m.GetMatIsUnlocked(),
        null => false,
    };

    /// <summary>Design-time: gives every fixture named in a "name" column a position marker (the default placement) it can be moved by.</summary>
    public void CreateMatActivatePositions()
    {
        foreach (var fixture in NamedFixtures())
        {
            var item = fixture.GetComponent<ProgressionDataItem>() ?? fixture.AddComponent<ProgressionDataItem>();
            item.matPos ??= SetDefaultMatPos(fixture);
        }
    }

    /// <summary>Design-time: removes the position markers of every fixture named in a "name" column.</summary>
    public void ClearMatActivatePositions()
    {
        foreach (var fixture in NamedFixtures())
        {
            if (fixture.GetComponent<ProgressionDataItem>() is { matPos: { } marker } item)
            {
                Log.Info("Destroying mat of " + fixture.Name);
                marker.Destroy();
                item.matPos = null;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        mode = ProgressionMode.GAME;
        CreateProgressData();
    }

    private ProgressionDataItem? ReadChain(int c, int y, ProgressionDataItem? parent)
    {
        var table = progressionArray!;
        ProgressionDataItem? first = null;
        ProgressionDataItem? last = null;
        for (int row = y; row < table.GetHeight() && !_stop; row++)
        {
            var tokens = Tokens(table.Get(c, row));
            string n = tokens[0];
            if (n.Length == 0)
            {
                if (last is null)
                {
                    Log.Error($"{table.PlaceOf(c, row)}: ProgressionData: a chain must have at least one row");
                }
                else
                {
                    EndOfChain(last);
                }

                return first;
            }

            if (n[0] == '#')
            {
                continue;
            }

            if (n.Contains('*', StringComparison.Ordinal))
            {
                autoUnlock = false;
                n = n.Replace("*", "", StringComparison.Ordinal).Trim();
            }

            var fixture = FindBelow(Object, n);
            if (fixture is null)
            {
                if (Missing(n, table.PlaceOf(c, row)))
                {
                    return first;
                }

                continue;
            }

            var item = fixture.GetComponent<ProgressionDataItem>() ?? fixture.AddComponent<ProgressionDataItem>();
            if (item.cost == -1)
            {
                // Bounded as lint bounds it, so no price from the table can overflow once multiplied.
                item.cost = ProgressionTableCheck.ReadPrice(table.Get(c + 1, row));
            }

            var mat = item.matActivate ??= MakeMat(fixture, n);
            if (mat is null)
            {
                return first;
            }

            mat.isUnlocked = item.isUnlocked;
            if (item.cost >= 0)
            {
                mat.objectTypeReq = item.cost;
            }

            if (autoUnlock)
            {
                // The mat multiplies its price when it wakes; a paid mat must be paid the multiplied price.
                mat.currentProgress = MatActivateController.MultipliedPrice(item.cost, GameManager.instance?.priceMultiplier ?? 1f);
            }

            mat.Object.SetActive(true);

            var own = new List<SceneObject?>();
            for (int t = 1; t < tokens.Length; t++)
            {
                if (tokens[t].Length == 0 || IsTag(tokens[t]))
                {
                    continue;
                }

                var o = FindBelow(Object, tokens[t]);
                if (o is null)
                {
                    if (Missing(tokens[t], table.PlaceOf(c, row)))
                    {
                        return first;
                    }

                    continue;
                }

                own.Add(o);
            }

            mat.objectToActivateList = [.. own];

            var q = last ?? parent;
            if (q?.matActivate is { } qMat)
            {
                var list = new List<SceneObject?> { q.Object, mat.Object };
                if (table.Get(c + 2, row).Contains(BranchMarker, StringComparison.Ordinal))
                {
                    int sc = -1;
                    for (int x = c + 3; x < table.GetWidth(); x++)
                    {
                        if (table.Get(x, row).Length > 0)
                        {
                            sc = x;
                            break;
                        }
                    }

                    if (sc < 0)
                    {
                        Log.Error($"{table.PlaceOf(c + 2, row)}: ProgressionData: side chain marker with no chain after it");
                    }
                    else if (ReadChain(sc, row, q)?.matActivate is { } sideMat)
                    {
                        list.Add(sideMat.Object);
                    }
                }

                for (int t = 1; t < tokens.Length; t++)
                {
                    switch (tokens[t])
                    {
                        case "cust":
                            if (customers.Count > 0)
                            {
                                list.Add(customers.Dequeue());
                            }

                            break;
                        case "thief":
                            list.Add(thief);
                            break;
                        case "car":
                            list.Add(customerCar);
                            break;
                        case "zoom":
                            Highlight(qMat, mat.Object);
                            break;
                        case "zoomobject":
                            if (FindBelow(Object, tokens[t - 1]) is { } shown)
                            {
                                Highlight(mat, shown);
                            }

                            break;
                    }
                }

                foreach (var o in qMat.objectToActivateList)
                {
                    list.Add(o);
                }

                var merged = new List<SceneObject?>();
                foreach (var o in list)
                {
                    if (o is not null && !merged.Contains(o))
                    {
                        merged.Add(o);
                    }
                }

                qMat.objectToActivateList = [.. merged];
            }

            pdiList.Add(item);
            first ??= item;
            last = item;
            if (row == table.GetHeight() - 1)
            {
                EndOfChain(item);
            }
        }

        return first;
    }

    private static void Highlight(MatActivateController mat, SceneObject shown)
    {
        if (mat.objectToHighlight is null)
        {
            mat.objectToHighlight = shown;
        }
        else
        {
            mat.secondObjectToHighlight = shown;
        }
    }

    /// <summary>The last mat of a chain switches on only its own fixture.</summary>
    private static void EndOfChain(ProgressionDataItem item)
    {
        if (item.matActivate is { } mat)
        {
            mat.objectToActivateList = [item.Object];
        }
    }

    /// <summary>Reports a name not found; true when that ends the chain.</summary>
    private bool Missing(string name, string place)
    {
        if (ignoreMissing)
        {
            Log.Info($"{place}: WARNING ProgressionData: Couldn't find {name}");
            return false;
        }

        Log.Error($"{place}: ProgressionData: Couldn't find {name}");
        return true;
    }

    private MatActivateController? MakeMat(SceneObject fixture, string name)
    {
        string? label = UpgradeLabel(fixture, out string icon);
        string template = label is not null && matActivateUpgradePrefab.Length > 0 ? matActivateUpgradePrefab : matActivatePrefab;
        var obj = Scene.Instantiate(template, Object, activate: false);
        var mat = obj?.GetComponent<MatActivateController>();
        if (obj is null || mat is null)
        {
            Log.Error($"ProgressionData: template '{template}' has no MatActivateController");
            obj?.Destroy();
            _stop = true;
            return null;
        }

        obj.Name = name + MatSuffix;
        if (label is not null && mat is MatUnlockUpgradeController card)
        {
            card.upgradeType = label;
            card.upgradeImage = icon;
            card.objectToHighlight = fixture;
        }

        var item = fixture.GetComponent<ProgressionDataItem>()!;
        var marker = item.matPos ?? SetDefaultMatPos(fixture);
        item.matOffset = marker.Position;
        obj.Position = marker.Position;
        obj.Rotation = marker.Rotation;
        obj.LocalScale = marker.LossyScale;
        marker.Destroy();
        item.matPos = null;
        return mat;
    }

    /// <summary>
    /// The fixture's position marker, made from the placeholder when it has none: in front of the fixture
    /// (6 m along its −z) unless it is a plant or a worker or the marker was moved off z = 0, which keep
    /// the marker where it is with no rotation.
    /// </summary>
    private SceneObject SetDefaultMatPos(SceneObject fixture)
    {
        var marker = Scene.Instantiate(matPlaceholder, fixture) ?? Scene.CreateObject("MatPos", fixture);
        string lower = fixture.Name.ToLowerInvariant();
        if (!lower.Contains("plant", StringComparison.Ordinal) && !lower.Contains("worker", StringComparison.Ordinal) && marker.LocalPosition.Z == 0)
        {
            marker.LocalPosition += Vector3.Transform(new Vector3(0, 0, -6), marker.LocalRotation);
        }
        else
        {
            marker.Rotation = Quaternion.Identity;
        }

        return marker;
    }

    /// <summary>The card label of a worker or next-store fixture (and its icon); null for an ordinary fixture.</summary>
    private string? UpgradeLabel(SceneObject fixture, out string icon)
    {
        icon = "";
        string? kind = null;
        foreach (var c in fixture.Components)
        {
            // A farmer or a chef is a porter-type worker: its class or the nearest listed base names the card.
            for (var t = c.GetType(); t is not null && kind is null; t = t.BaseType)
            {
                if (Array.IndexOf(s_upgradeTypes, t.Name) >= 0)
                {
                    kind = t.Name;
                }
            }

            if (kind is not null)
            {
                break;
            }
        }

        switch (kind)
        {
            case null:
                return null;
            case "WorkerCashierController":
                icon = cashierIcon;
                return "CASHIER";
            case "WorkerKitchenhandController":
                icon = cookIcon;
                return "COOK";
            case "PlayerWorkerCleanerController":
                // The table's cleaner icon; a store that gives none shows the cleaner's own.
                icon = cleanerIcon.Length > 0 ? cleanerIcon : fixture.GetComponent<Items.PlayerController>()?.workerStackSpriteIcon ?? "";
                return "CLEANER";
            case "MatNextStore":
                icon = nextMartIcon;
                return "Next Mart";
        }

        // A carrier worker is named by its own name (the fixture's when it has none) and shows its own
        // capacity icon, falling back to the table's icon for its kind.
        var carrier = fixture.GetComponent<Items.PlayerController>();
        string worker = carrier is { workerName.Length: > 0 } ? carrier.workerName : fixture.Name;
        string? own = carrier?.workerStackSpriteIcon is { Length: > 0 } i ? i : null;
        if (worker.Contains("Shelver", StringComparison.Ordinal))
        {
            icon = own ?? shelverIcon;
            return "SHELVER";
        }

        if (worker.Contains("Porter", StringComparison.Ordinal))
        {
            icon = own ?? porterIcon;
            return "PORTER";
        }

        if (worker.Contains("Farmer", StringComparison.Ordinal))
        {
            icon = own ?? farmerIcon;
            return "FARMER";
        }

        icon = own ?? "";

        return worker;
    }

    // The fixtures named (token 1) in every column whose header is "name".
    private List<SceneObject> NamedFixtures()
    {
        var found = new List<SceneObject>();
        var table = new TextArray();
        table.ParseFile(progressionData, progressionDataName);
        for (int x = 0; x < table.GetWidth(); x++)
        {
            if (!string.Equals(table.Get(x, 0), "name", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            for (int y = 1; y < table.GetHeight(); y++)
            {
                string n = Tokens(table.Get(x, y))[0].Replace("*", "", StringComparison.Ordinal).Trim();
                if (n.Length > 0 && n[0] != '#' && FindBelow(Object, n) is { } f && !found.Contains(f))
                {
                    found.Add(f);
                }
            }
        }

        return found;
    }

    private static SceneObject? FindBelow(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (FindBelow(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
