using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The loop planner: a table of aims (events and scenes not yet seen) from which one reachable aim is drawn by weight;
/// the drawn aim's people count, Kelmir range and role wishes are copied into the planner's fields for the automatic
/// loop set-up. A new planner names no aim (scenario id 255) and asks for 15 people and 2 to 5 Kelmir.
/// </summary>
public sealed class SearchScenario
{
    /// <summary>One aim of the table.</summary>
    public sealed class SearchContents
    {
        public int scenarioId;
        /// <summary>The aim was already seen.</summary>
        public Func<GameData, bool> IsGot = static _ => false;
        /// <summary>The aim can be reached now.</summary>
        public Func<GameData, bool> CanGet = static _ => true;
        /// <summary>The aim's characters still have scenario resource for it (asked only for scenario ids above 0).</summary>
        public Func<GameData, bool> HasResource = static _ => true;
        /// <summary>Roles the player should not take, roles the player should preferably take (bit = role number).</summary>
        public int badYaku, goodYaku;
        /// <summary>Roles that must be in the loop, roles that must not be.</summary>
        public List<int> needYaku = new(), kinsiYaku = new();
        public float power = 1f;
        public int pMin = 15, gMin = 2, gMax = 5;
    }

    public readonly List<SearchContents> contents = new();

    public int scenarioId = 255;
    public int ninzu = 15;
    public int gmin = 2, gmax = 5;
    public int badYaku, goodYaku;
    public List<int> needYaku = new(), kinsiYaku = new();

    /// <summary>
    /// Fills the table from <see cref="Aims"/>; without it, the table holds its first aim alone (scenario id 0,
    /// weight 0.01, at least 9 people and 2 to 5 Kelmir).
    /// </summary>
    public void Initialize()
    {
        contents.Clear();
        if (Aims is { } all) contents.AddRange(all());
        else contents.Add(FirstAim());
    }

    /// <summary>The first aim of every table: a plain loop of 9 or more people.</summary>
    public static SearchContents FirstAim() => new() { scenarioId = 0, power = 0.01f, pMin = 9, gMin = 2, gMax = 5 };

    /// <summary>The whole table of aims, supplied by the scenarios' home (and by tests); null: the first aim alone.</summary>
    public static Func<IEnumerable<SearchContents>>? Aims;

    /// <summary>
    /// Draws one aim not yet seen and reachable now, with probability proportional to its weight, and copies it into
    /// the planner's fields; false (fields unchanged) when none qualifies.
    /// </summary>
    public bool Select(GameData gd)
    {
        float total = 0f;
        foreach (var c in contents) if (Qualifies(c, gd)) total += Math.Max(0f, c.power);
        if (total <= 0f) return false;
        float left = Util.GetRandF() * total;
        SearchContents? pick = null;
        foreach (var c in contents)
        {
            if (!Qualifies(c, gd)) continue;
            pick = c;
            float w = Math.Max(0f, c.power);
            if (left < w) break;
            left -= w;
        }
        if (pick is null) return false;
        scenarioId = pick.scenarioId;
        ninzu = pick.pMin;
        gmin = pick.gMin;
        gmax = pick.gMax;
        badYaku = pick.badYaku;
        goodYaku = pick.goodYaku;
        needYaku = new List<int>(pick.needYaku);
        kinsiYaku = new List<int>(pick.kinsiYaku);
        return true;
    }

    private static bool Qualifies(SearchContents c, GameData gd)
        => c.power > 0f && !c.IsGot(gd) && c.CanGet(gd) && (c.scenarioId <= 0 || c.HasResource(gd));

    /// <summary>Empties the table.</summary>
    public void Delete() => contents.Clear();
}
