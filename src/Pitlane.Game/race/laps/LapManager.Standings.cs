using System.Globalization;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Race;

// The standings: once a second the karts are ranked by laps and waypoints, then by how far along the segment after
// their waypoint they are; the player's position label, the computer karts' floating labels and the three-row gap
// panel follow from the ranking.
public sealed partial class LapManager
{
    public const string PlayerRowName = "You";

    private readonly List<DriverStages> stagePool = new();
    private float[] tieValues = Array.Empty<float>();
    private StandingsOrder? order;
    private string[] positionLabels = Array.Empty<string>();
    private string?[,] statLabels = new string?[0, 0];
    private static readonly string[] placeLabels = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    private static readonly Dictionary<int, string> lapGapLabels = new();

    /// <summary>The player's place after the latest refresh; 0 before the first.</summary>
    public int PlayerPlace { get; private set; }

    private IEnumerator<Wait> qualifyDriversCo()
    {
        while (true)
        {
            qualifyDrivers();
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>One refresh of the standings, as the once-a-second task runs it.</summary>
    public void RefreshStandings() => qualifyDrivers();

    /// <summary>One refresh of the ranking, the labels and the gap panel.</summary>
    internal void qualifyDrivers()
    {
        int count = playerStats.Count;
        if (count == 0) return;
        RankField(count);

        int playerIndex = IndexOfStage(0);
        int p = count - playerIndex;
        PlayerPlace = p;
        SetText(playerStats[0].qualifyText, PositionLabel(p));
        for (int i = 0; i < count; i++)
        {
            DriverStages d = driverStages[i];
            if (d.driverStageId == 0) continue;
            if (d.statText != null) d.statText.Value = StatLabel(d.driverStageId, count - i, d.name);
        }

        RefreshGapPanel(p, count);
    }

    private void RankField(int count)
    {
        if (tieValues.Length < count) tieValues = new float[count];
        while (stagePool.Count < count) stagePool.Add(new DriverStages());
        driverStages.Clear();
        int n = allWaypointCount;
        for (int i = 0; i < count; i++)
        {
            PlayerStat s = playerStats[i];
            DriverStages d = stagePool[i];
            d.kart = s.kart;
            d.driverStage = s.lapStatus + s.lapCount * n;
            d.driverStageId = i;
            d.qualifyText = s.qualifyText;
            d.lapCountText = s.lapCountText;
            d.statText = s.statText;
            d.name = s.name;
            tieValues[i] = TieValue(s);
            driverStages.Add(d);
        }

        // At most eight karts: an insertion sort, which unlike List.Sort with a comparer makes no delegate per call.
        order ??= new StandingsOrder(this);
        for (int i = 1; i < count; i++)
        {
            DriverStages d = driverStages[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(driverStages[j], d) > 0)
            {
                driverStages[j + 1] = driverStages[j];
                j--;
            }

            driverStages[j + 1] = d;
        }
    }

    // How far along the segment after its waypoint a kart is: the projection on the segment, not divided by its
    // length and not clamped. Before the first waypoint a kart is on the segment that closes the lap.
    private float TieValue(PlayerStat s)
    {
        int n = allWaypointCount;
        if (n <= 0 || s.kart is null) return 0f;
        int w = s.lapStatus;
        int c = w == -1 ? n - 1 : w;
        int next = w == n - 1 || w == -1 ? 0 : w + 1;
        if ((uint)c >= (uint)checkPoint.Length || (uint)next >= (uint)checkPoint.Length) return 0f;
        Vector3 a = checkPoint[c].Position;
        return Vector3.Dot(s.kart.Transform.Position - a, checkPoint[next].Position - a);
    }

    private int IndexOfStage(int id)
    {
        for (int i = 0; i < driverStages.Count; i++)
        {
            if (driverStages[i].driverStageId == id) return i;
        }

        return -1;
    }

    /// <summary>Ascending: last place first. Karts level on both keys keep their record order, so their labels do not swap.</summary>
    private sealed class StandingsOrder : IComparer<DriverStages>
    {
        private readonly LapManager owner;

        public StandingsOrder(LapManager owner) => this.owner = owner;

        public int Compare(DriverStages? x, DriverStages? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            int byStage = x!.driverStage.CompareTo(y!.driverStage);
            if (byStage != 0) return byStage;
            int byTie = owner.tieValues[x.driverStageId].CompareTo(owner.tieValues[y.driverStageId]);
            return byTie != 0 ? byTie : y.driverStageId.CompareTo(x.driverStageId);
        }
    }

    // ---- the gap panel ---------------------------------------------------------------------------------------

    private void RefreshGapPanel(int p, int count)
    {
        if (count < 2) return;
        int player = count - p;
        int layout;
        if (p == 1)
        {
            layout = count > 2 ? 1 : 2;
            PlayerRow(0, 1);
            OtherRow(1, count - 2, 2, 1);
            if (layout == 1) OtherRow(2, count - 3, 3, 1);
        }
        else if (p == count)
        {
            layout = count > 2 ? 3 : 4;
            if (layout == 3)
            {
                OtherRow(0, 2, p - 2, -1);
                OtherRow(1, 1, p - 1, -1);
                PlayerRow(2, p);
            }
            else
            {
                OtherRow(0, 1, p - 1, -1);
                PlayerRow(1, p);
            }
        }
        else
        {
            layout = 5;
            OtherRow(0, player + 1, p - 1, -1);
            PlayerRow(1, p);
            OtherRow(2, player - 1, p + 1, 1);
        }

        ApplyLayout(layout);
        whichPlace = layout;
    }

    private void PlayerRow(int row, int place)
    {
        SetText(nameTexts[row], PlayerRowName);
        SetText(placeTexts[row], PlaceLabel(place));
    }

    private void OtherRow(int row, int index, int place, int which)
    {
        DriverStages d = driverStages[index];
        SetText(nameTexts[row], d.name ?? "");
        SetText(placeTexts[row], PlaceLabel(place));
        float gap = Gap(d.driverStageId, which);
        if (timeTexts[row] is { } label)
        {
            // Formatted into the label's own buffer: a gap that changes every second makes no string.
            Span<char> text = stackalloc char[MaxGapLength];
            label.SetText(text[..FormatGap(which == 1, gap, TrackData.AverageLapTimeOf(GameData.track), text)]);
        }
    }

    // Which gap labels show and which row is the player's colour change only with the layout, so they are set
    // only when it changes.
    private void ApplyLayout(int layout)
    {
        bool changed = layout switch
        {
            1 or 2 => whichPlace is not (1 or 2),
            3 or 4 => whichPlace is not (3 or 4),
            _ => whichPlace != 5,
        };

        if (changed)
        {
            switch (layout)
            {
                case 1:
                case 2:
                    RowLook(false, true, true, highlightColor, normalColor, normalColor);
                    break;
                case 3:
                    RowLook(true, true, false, normalColor, normalColor, highlightColor);
                    break;
                case 4:
                    RowLook(true, false, false, normalColor, highlightColor, highlightColor);
                    break;
                default:
                    RowLook(true, false, true, normalColor, highlightColor, normalColor);
                    break;
            }
        }

        bool lastRowWasHidden = whichPlace is 2 or 4;
        if (layout == 1 && lastRowWasHidden) statObject[2]?.SetActive(true);
        else if (layout is 2 or 4 && !lastRowWasHidden) statObject[2]?.SetActive(false);
    }

    private void RowLook(bool gap0, bool gap1, bool gap2, Color c0, Color c1, Color c2)
    {
        timeTexts[0]?.Object.SetActive(gap0);
        timeTexts[1]?.Object.SetActive(gap1);
        timeTexts[2]?.Object.SetActive(gap2);
        if (statImages[0] != null) statImages[0]!.Color = c0;
        if (statImages[1] != null) statImages[1]!.Color = c1;
        if (statImages[2] != null) statImages[2]!.Color = c2;
    }

    /// <summary>
    /// The time gap between the player and the kart of record <paramref name="otherDriverIndex"/>, stored in its
    /// <see cref="PlayerStat.gap"/>, as the panel shows it; <paramref name="which"/> is 1 for a kart shown below
    /// the player and -1 for one shown above, and alone chooses the sign.
    /// </summary>
    public string timeDifference(int otherDriverIndex, int which) =>
        GapText(which == 1, Gap(otherDriverIndex, which), TrackData.AverageLapTimeOf(GameData.track));

    private float Gap(int otherDriverIndex, int which)
    {
        PlayerStat pl = playerStats[0];
        PlayerStat other = playerStats[otherDriverIndex];
        int lp = pl.lapCount, wp = Math.Max(0, pl.lapStatus);
        int lo = other.lapCount, wo = Math.Max(0, other.lapStatus);

        float sum = 0f;
        if (wp >= wo)
        {
            int to = lp < lo ? wp + 1 : wp;
            for (int i = wo; i <= to; i++) sum += Segment(i);
        }
        else
        {
            int to = lp < lo ? wo + 1 : wo;
            for (int i = wp; i <= to; i++) sum += Segment(i);
        }

        int track = GameData.track;
        float lapLength = TrackData.LengthOf(track);
        float d;
        if (lp > lo) d = wp >= wo ? sum + lapLength * (lp - lo) : lapLength * (lp - lo) - sum;
        else d = wp >= wo ? lapLength * (lo - lp) - sum : sum + lapLength * (lo - lp);
        float o = MathF.Max(MathF.Abs(d), 0.008f);

        float fp = Fraction(pl.kart, wp);
        float fo = Fraction(other.kart, wo);
        float dp = SegmentOf(wp), dOther = SegmentOf(wo);
        float c;
        if (which == 1) c = wp >= wo ? o - (dp - fp * dp) - fo * dOther : o + (dOther - fo * dOther) + fp * dp;
        else c = wp > wo ? o + (dp - fp * dp) + fo * dOther : o - (dOther - fo * dOther) - fp * dp;

        float gap = c / TrackData.AverageSpeedOf(track);
        other.gap = gap;
        return gap;
    }

    /// <summary>The magnitude part of a gap text: whole average laps and " Lap", or seconds with three decimals.</summary>
    internal static string getLapCount(float gap, float averageLapTime) => Magnitude(GapKey(gap, averageLapTime));

    /// <summary>The fraction of the segment from <paramref name="lastNodeReached"/> to <paramref name="nextNode"/> covered at <paramref name="position"/>.</summary>
    internal static float GetFractionOfPathCovered(Vector3 position, Vector3 lastNodeReached, Vector3 nextNode, bool clamp)
    {
        Vector3 segment = nextNode - lastNodeReached;
        float dot = Vector3.Dot(position - lastNodeReached, segment);
        if (!clamp) return dot;
        return Mathx.Clamp(dot / MathF.Max(segment.LengthSquared(), 1f), 0.03f, 0.97f);
    }

    private float Fraction(SceneObject? kart, int w)
    {
        int n = allWaypointCount;
        if (n <= 0 || kart is null) return 0.03f;
        int next = w == n - 1 ? 0 : w + 1;
        if ((uint)w >= (uint)checkPoint.Length || (uint)next >= (uint)checkPoint.Length) return 0.03f;
        return GetFractionOfPathCovered(kart.Transform.Position, checkPoint[w].Position, checkPoint[next].Position, true);
    }

    // s(i): the segment after waypoint i, the first one standing in for entries the list lacks.
    private float Segment(int i)
    {
        List<float> list = distanceBetweenCheckpoints;
        if (list.Count == 0) return 0f;
        return i < list.Count ? list[i] : list[0];
    }

    // d(w): the segment after waypoint w, counted round the lap.
    private float SegmentOf(int w)
    {
        int n = allWaypointCount;
        return n <= 0 ? 0f : Segment(w % n);
    }

    // ---- cached texts ----------------------------------------------------------------------------------------

    private void PrepareStandingsTexts()
    {
        int n = Math.Max(GameData.player, playerStats.Count);
        positionLabels = new string[n + 1];
        statLabels = new string?[playerStats.Count, n + 1];
    }

    private string PositionLabel(int place)
    {
        if ((uint)place >= (uint)positionLabels.Length) return "POS: " + Num(place) + "/" + Num(GameData.player);
        return positionLabels[place] ??= "POS: " + Num(place) + "/" + Num(GameData.player);
    }

    private string StatLabel(int id, int place, string? name)
    {
        if ((uint)id >= (uint)statLabels.GetLength(0) || (uint)place >= (uint)statLabels.GetLength(1)) return PlaceSuffixed(place) + " " + name;
        return statLabels[id, place] ??= PlaceSuffixed(place) + " " + name;
    }

    private static string PlaceLabel(int place) => (uint)place < (uint)placeLabels.Length ? placeLabels[place] : Num(place);

    /// <summary>A place with its suffix: 1ST, 2ND, 3RD, then TH.</summary>
    public static string PlaceSuffixed(int place) => Num(place) + place switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };

    private static string LapGapLabel(int laps)
    {
        if (!lapGapLabels.TryGetValue(laps, out string? s))
        {
            s = Num(laps) + " Lap";
            lapGapLabels[laps] = s;
        }

        return s;
    }

    // Gap texts by sign and by shown value (whole milliseconds, or whole laps as negative keys): each text is
    // made the first time its value comes up, so the once-a-second refresh settles into allocating nothing.
    private static readonly Dictionary<int, string> plusTexts = new(1024), minusTexts = new(1024), magnitudeTexts = new(1024);

    private static int GapKey(float gap, float averageLapTime)
    {
        float g = MathF.Abs(gap);
        int laps = (int)MathF.Floor(g / averageLapTime);
        if (laps != 0) return -laps;
        // A float times 1000 is exact in double, so this rounds as the "0.000" format does.
        return (int)Math.Round(g * 1000.0, MidpointRounding.AwayFromZero);
    }

    private static string Magnitude(int key)
    {
        if (magnitudeTexts.TryGetValue(key, out string? s)) return s;
        s = key < 0 ? LapGapLabel(-key) : (key / 1000).ToString(CultureInfo.InvariantCulture) + "." + (key % 1000).ToString("000", CultureInfo.InvariantCulture);
        magnitudeTexts[key] = s;
        return s;
    }

    internal const int MaxGapLength = 32;

    /// <summary>The gap text <see cref="GapText"/> makes, written into <paramref name="into"/>; returns its length.</summary>
    internal static int FormatGap(bool below, float gap, float averageLapTime, Span<char> into)
    {
        int key = GapKey(gap, averageLapTime);
        CultureInfo c = CultureInfo.InvariantCulture;
        into[0] = below ? '+' : '-';
        int n = 1;
        if (key < 0)
        {
            (-(long)key).TryFormat(into[n..], out int laps, default, c);
            n += laps;
            " Lap".AsSpan().CopyTo(into[n..]);
            return n + 4;
        }

        (key / 1000).TryFormat(into[n..], out int whole, default, c);
        n += whole;
        into[n++] = '.';
        (key % 1000).TryFormat(into[n..], out int millis, "000", c);
        return n + millis;
    }

    internal static string GapText(bool below, float gap, float averageLapTime)
    {
        int key = GapKey(gap, averageLapTime);
        Dictionary<int, string> texts = below ? plusTexts : minusTexts;
        if (texts.TryGetValue(key, out string? s)) return s;
        s = (below ? "+" : "-") + Magnitude(key);
        texts[key] = s;
        return s;
    }
}
