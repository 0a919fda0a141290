using System.Globalization;
using Pitlane.Engine.Assets;
using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Net;
using Pitlane.Game.Config;
using Pitlane.Game.Race.Start;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Race;

/// <summary>
/// Fills the grid of a race scene: the player's kart and, in a grand prix, one computer kart per other grid place.
/// The race scene sets the slots, the parents and the rotation every kart starts with.
/// <para>
/// It works in the scene's first frames and counts its waits in frames, not seconds: the race start pauses the game
/// for the interstitial, and the grid must still be complete long before the lights go out.
/// </para>
/// </summary>
public sealed class SpawnKarts : Component
{
    /// <summary>How far below its slot, along the slot's up axis, a kart is created.</summary>
    public const float SpawnDrop = 0.6f;

    public GameManager? gameManager;
    public LapManager? lapManager;

    /// <summary>Grid slots in grid order, slot 0 on pole.</summary>
    public Transform[] gridPositions = Array.Empty<Transform>();

    public SceneObject? OwnCar;
    public SceneObject? AICar;
    public int idIndex;
    public Quaternion spawnQuaternion = Quaternion.Identity;

    /// <summary>Where a kart on <paramref name="slot"/> is created.</summary>
    public static Vector3 SpawnPosition(Transform slot) => slot.Position - slot.Up * SpawnDrop;

    public const string PlayerKartTemplate = "Kart/Kart1";
    public const string ComputerKartTemplate = "AIKart/AIKart1";

    /// <summary>Room property listing the taken network grid slots, each as its number and ";".</summary>
    public const string GridPositionsProperty = "gridPositions";

    /// <summary>Display names left to draw for the computer drivers; every race scene starts with the full table.</summary>
    public List<string> characterNames = new(DriverNames.Table);

    /// <summary>The grid is built: every kart exists, its record is in the lap manager and the lap manager has started.</summary>
    public bool IsSpawned { get; private set; }

    /// <summary>Spawning is over, with a grid or with a logged error; nothing waits on it any more.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The player's kart once it is created.</summary>
    public SceneObject? PlayerKart { get; private set; }

    /// <summary>The grid slot the player's kart was created on.</summary>
    public int PlayerSlot { get; private set; } = -1;

    // Kart canvases for the race camera; kept so the list handed over stays the same object for the race.
    private readonly List<Canvas> canvases = new();

    /// <summary>The kart canvases collected for the race camera.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    protected override void Start()
    {
        // Whatever the last scene left loaded and nothing uses goes before the karts come in.
        Runtime.Assets.ReleaseUnused();
        StartTask(LoadCars());
    }

    /// <summary>The spawning task: the player's kart in the first frame, everything else in the next.</summary>
    public IEnumerator<Wait> LoadCars()
    {
        // Whatever goes wrong on the way, the race start must not wait for a grid that will never come.
        try
        {
            using IEnumerator<Wait> steps = Spawn();
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            IsFinished = true;
        }
    }

    private IEnumerator<Wait> Spawn()
    {
        idIndex = 0;
        var player = new PlayerStat();
        canvases.Clear();

        IRoomService? rooms = ServiceHub.Rooms;
        if (MultiplayerOrNot.MultiplayerOr && rooms is not { InRoom: true })
        {
            Log.Warning("Network play is on, but this client is in no room: the race runs single-player.");
            MultiplayerOrNot.MultiplayerOr = false;
        }

        bool network = MultiplayerOrNot.MultiplayerOr;
        SpawnMode mode = network ? SpawnMode.Network : GameData.isTimeTrial ? SpawnMode.TimeTrial : SpawnMode.GrandPrix;
        if (GridPlan.Problem(mode, GameData.player, gridPositions.Length) is { } problem)
        {
            Fail(problem);
            yield break;
        }

        Template? playerTemplate = Runtime.Assets.LoadTemplate(PlayerKartTemplate);
        if (playerTemplate is null)
        {
            Fail("The player's kart template \"" + PlayerKartTemplate + "\" is not registered.");
            yield break;
        }

        int networkSlot = 0;
        if (network)
        {
            var claim = new SlotClaim();
            using (IEnumerator<Wait> claiming = ClaimGridSlot(rooms!, claim))
            {
                while (claiming.MoveNext()) yield return claiming.Current;
            }

            networkSlot = claim.Slot;
        }

        GridPlan plan = GridPlan.For(mode, GameData.player, gridPositions.Length, networkSlot);
        PlayerSlot = plan.PlayerSlot;
        Transform slot = gridPositions[plan.PlayerSlot];
        if (network)
        {
            // The room makes a copy of this kart on every other client; this one is the player's own.
            Vector3 at = SpawnPosition(slot);
            PlayerKart = Runtime.Assets.Instantiate(playerTemplate, at, spawnQuaternion);
            NetworkView view = PlayerKart.Get<NetworkView>() ?? PlayerKart.Add<NetworkView>();
            view.isMine = true;
            view.Rooms = rooms;
            rooms!.Instantiate(PlayerKartTemplate, at, spawnQuaternion, created => view.objectId = created.Id);
            if (PlayerKart.Get<KartNetworking>() is { } networking) networking.gridPosition = plan.PlayerSlot;
            (Object.Get<NetworkKarts>() ?? Object.Add<NetworkKarts>()).Own = view;
        }
        else
        {
            PlayerKart = Runtime.Assets.Instantiate(playerTemplate, SpawnPosition(slot), spawnQuaternion, OwnCar);
        }

        yield return Wait.NextFrame;

        SceneObject kart = PlayerKart;
        if (lapManager is null)
        {
            Fail("The spawner on '" + Name + "' has no lap manager set: the karts' records have nowhere to go.");
            yield break;
        }

        player.kart = kart;
        player.rigidbody = kart.Get<Rigidbody>();
        if (kart.Get<CarProperties>() is { } properties)
        {
            player.qualifyText = properties.qualifyText;
            player.lapCountText = properties.lapCountText;
            // The gap panel lives on the player's kart; the lap manager writes it.
            lapManager.nameTexts = properties.nameTexts;
            lapManager.timeTexts = properties.timeTexts;
            lapManager.placeTexts = properties.placeTexts;
            lapManager.statImages = properties.statImages;
            lapManager.highlightColor = properties.highlightColor;
            lapManager.normalColor = properties.normalColor;
            lapManager.statObject = properties.statObject;
        }
        else
        {
            Log.Warning("The player's kart '" + kart.Name + "' has no CarProperties: its position, lap and gap labels stay empty.");
        }

        AddCanvases(kart, withName: false);
        // Index 0 is the player's record whatever the scene left in the list: ids and indexes must agree.
        lapManager.playerStats.Clear();
        lapManager.playerStats.Add(player);
        lapManager.lapCounter = kart.Get<LapCounter>();

        if (mode == SpawnMode.GrandPrix) SpawnComputerKarts(plan, kart);

        if (Runtime.FindWithTag(LapManager.ObjectTag)?.Get<LapManager>() is { } bookkeeper) bookkeeper.Initialize();

        if (kart.Get<Cameras.CameraManager>() is { } cameraManager)
        {
            cameraManager.allCanvases = canvases;
            cameraManager.setCanvasCamera();
        }

        IsSpawned = true;
        IsFinished = true;
        yield return Wait.NextFrame;
    }

    private void SpawnComputerKarts(GridPlan plan, SceneObject playerKart)
    {
        for (int id = 1; id <= plan.ComputerKarts; id++)
        {
            idIndex += 1;
            var record = new PlayerStat();
            // Loaded per kart by path, as the cache may have been released in between.
            Template? template = Runtime.Assets.LoadTemplate(ComputerKartTemplate);
            if (template is null)
            {
                Log.Error("The computer kart template \"" + ComputerKartTemplate + "\" is not registered: the grid has no computer karts.");
                return;
            }

            SceneObject kart = Runtime.Assets.Instantiate(template, SpawnPosition(gridPositions[plan.ComputerSlot(id)]), spawnQuaternion, AICar);
            record.kart = kart;
            StatTextUpdater? label = kart.Get<StatTextUpdater>();
            record.statText = label?.statText;
            record.name = DrawName();

            if (kart.Get<LapCounter>() is { } counter) counter.carId = idIndex;
            if (label != null) label.target = playerKart.Transform;
            AddCanvases(kart, withName: true);
            lapManager!.playerStats.Add(record);
        }
    }

    // A name is drawn from those left and leaves the table; the doubled entry can therefore come up twice.
    private string DrawName()
    {
        if (characterNames.Count == 0) return "Driver " + idIndex.ToString(CultureInfo.InvariantCulture);
        string name = characterNames[Runtime.Random.Range(0, characterNames.Count)];
        characterNames.Remove(name);
        return name;
    }

    private void AddCanvases(SceneObject kart, bool withName)
    {
        if (kart.Get<RaceNumberManager>() is not { } number) return;
        if (number.frontCanvas != null) canvases.Add(number.frontCanvas);
        if (number.rearCanvas != null) canvases.Add(number.rearCanvas);
        if (withName && number.nameCanvas != null) canvases.Add(number.nameCanvas);
    }

    private void Fail(string problem)
    {
        Log.Error(problem + " No grid was built.");
        IsFinished = true;
    }

    /// <summary>The first free network grid slot of the current room (0 without a room or its property).</summary>
    public int checkGridPosition() => FirstFreeGridSlot(ServiceHub.Rooms?.GetRoomProperty(GridPositionsProperty));

    /// <summary>Real seconds the spawner waits for the room to answer a slot claim.</summary>
    public const double RoomAnswerSeconds = 5;

    private sealed class SlotClaim
    {
        public int Slot;
        public bool? Applied;
    }

    // Takes the first free slot with a checked write of "gridPositions": when another player took a slot in between,
    // the write fails and the claim starts again from what the room holds now, so two players never share a slot.
    private IEnumerator<Wait> ClaimGridSlot(IRoomService rooms, SlotClaim claim)
    {
        for (int attempt = 0; attempt < GridPlan.NetworkSlots; attempt++)
        {
            string? taken = rooms.GetRoomProperty(GridPositionsProperty);
            int candidate = FirstFreeGridSlot(taken);
            claim.Applied = null;
            rooms.SetRoomProperty(GridPositionsProperty, WithGridSlot(taken, candidate), taken ?? "", (applied, _) => claim.Applied = applied);
            double until = Runtime.Time.RealTime + RoomAnswerSeconds;
            while (claim.Applied is null && Runtime.Time.RealTime < until) yield return Wait.NextFrame;
            if (claim.Applied == true)
            {
                claim.Slot = candidate;
                yield break;
            }
        }

        claim.Slot = checkGridPosition();
        Log.Warning("The room did not confirm a grid slot for this kart; it starts on slot " + claim.Slot.ToString(CultureInfo.InvariantCulture) + ".");
    }

    /// <summary>The first slot 0 to 7 not listed in <paramref name="property"/>; 0 when it is absent, not a text or full.</summary>
    public static int FirstFreeGridSlot(object? property)
    {
        if (property is not string taken) return 0;
        for (int i = 0; i < GridPlan.NetworkSlots; i++)
        {
            if (!taken.Contains(i.ToString(CultureInfo.InvariantCulture) + ";", StringComparison.Ordinal)) return i;
        }

        return 0;
    }

    /// <summary>The room property with <paramref name="slot"/> taken: the old text (empty when absent) and the slot with ";".</summary>
    public static string WithGridSlot(object? property, int slot) =>
        (property as string ?? "") + slot.ToString(CultureInfo.InvariantCulture) + ";";
}
