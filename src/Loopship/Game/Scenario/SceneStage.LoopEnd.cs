using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the characters' own loop-end scenes: a loop decided on day 3 of loop 14 with the events open, cast so
// that the class is the first character scene its outcome tries.
public sealed partial class SceneStage
{
    private static readonly Dictionary<string, Func<SceneStage>> s_characterEnds = new(StringComparer.Ordinal)
    {
        ["REDovan0Scenario"] = () => KelmirWinOf("REDovan0Scenario", 3),
        ["REDovan1Scenario"] = () => CrewWinOf("REDovan1Scenario", 3),
        ["REDreth0Scenario"] = () => KelmirWinOf("REDreth0Scenario", 5),
        ["REDreth0Scenario:morning"] = () => KelmirWinOf("REDreth0Scenario", 5, morning: true),
        ["REDreth1Scenario"] = () => CrewWinOf("REDreth1Scenario", 5),
        ["REWylo0Scenario"] = () => KelmirWinOf("REWylo0Scenario", 6),
        ["REWylo1Scenario"] = () => CrewWinOf("REWylo1Scenario", 6),
        ["REWylo1Scenario:one"] = () => CrewWinOf("REWylo1Scenario", 6, frozenToday: [2]),
        ["REWylo1Scenario:two"] = () => CrewWinOf("REWylo1Scenario", 6, frozenToday: [2, 4]),
        ["REWylo1Scenario:adherent"] = () => CrewWinOf("REWylo1Scenario", 6, player: Y.y_Kyojin),
        ["REQuorl0Scenario"] = () => KelmirWinOf("REQuorl0Scenario", 7),
        ["REQuorl1Scenario"] = () => CrewWinOf("REQuorl1Scenario", 7, with: 3, also: static gd => Completed(gd, 33)),
        ["REQuorl1Scenario:dovan-asleep"] = () => CrewWinOf("REQuorl1Scenario", 7, with: 3, withAsleep: true, also: static gd => Completed(gd, 33)),
        // The characters' own loop-end scenes of Pyrel, Calder, Ardo, Miro, Nirel, LuNet and Telvari.
        ["REPyrel0Scenario"] = PyrelKelmir,
        ["REPyrel1Scenario"] = () => PyrelCrew(0.15f, known: false),
        ["REPyrel1Scenario:warm"] = () => PyrelCrew(0.5f, known: false),
        ["REPyrel1Scenario:cool"] = () => PyrelCrew(0.149f, known: false),
        ["REPyrel1Scenario:known"] = () => PyrelCrew(0.5f, known: true),
        ["RECalder0Scenario"] = CalderKelmir,
        ["RECalder1Scenario"] = CalderCrew,
        ["REArdo0Scenario"] = ArdoKelmir,
        ["REArdo1Scenario"] = () => ArdoCrew(PyrelTakes.Awake),
        ["REArdo1Scenario:pyrel-asleep"] = () => ArdoCrew(PyrelTakes.Asleep),
        ["REArdo1Scenario:no-pyrel"] = () => ArdoCrew(PyrelTakes.Absent),
        ["REMiro0Scenario"] = MiroKelmir,
        ["REMiro1Scenario"] = MiroCrew,
        ["RENirel0Scenario"] = () => NirelKelmir(begun: false),
        ["RENirel0Scenario:begun"] = () => NirelKelmir(begun: true),
        ["RENirel1Scenario"] = NirelCrew,
        ["RELunet0Scenario"] = LunetKelmir,
        ["RETelv0Scenario"] = () => TelvariKelmir(adherentArdo: false),
        ["RETelv0Scenario:adherent"] = () => TelvariKelmir(adherentArdo: true),
        ["RETelv1Scenario"] = TelvariCrew,
        ["REVesa0Scenario"] = () => KelmirWinOf("REVesa0Scenario", 1, also: static gd => gd.chara[gd.personFromId[1]].allFlg |= 0x0F),
        ["REVesa0Scenario:sex1"] = () => KelmirWinOf("REVesa0Scenario", 1, sex: 1, also: static gd => gd.chara[gd.personFromId[1]].allFlg |= 0x0F),
        ["REVesa1Scenario"] = () => CrewWinOf("REVesa1Scenario", 1, also: static gd => gd.chara[gd.personFromId[1]].friendship[0] = 0.5f),
        ["REIko0Scenario"] = IkoAndQuorl,
        ["REIko1Scenario"] = IkoTheBug,
        ["REFenna0Scenario"] = FennaOfEleven,
        ["REFenna1Scenario"] = () => GuardedFenna([1]),
        ["REFenna1Scenario:other"] = () => GuardedFenna([1], guardOther: true),
    };

    /// <summary>
    /// The events are open, every person's scenario appetite is whole (no scene of the days ate it), and the player's
    /// character is of sex <paramref name="sex"/> (kept by the save).
    /// </summary>
    private static void EventsOpen(GameData gd, byte sex = 0)
    {
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        gd.baseData.sce_all_flg |= GameData.saf_EventsOpen;
        gd.baseData.pellSex = sex;
        if (Data.Chara.Length > 0) Data.Chara[0].sex = sex;
    }

    /// <summary>Marks the scenes of <paramref name="ids"/> completed once, so they give way to the stage's class.</summary>
    private static void Completed(GameData gd, params int[] ids)
    {
        foreach (int id in ids) gd.baseData.sce_ind_flg[id] |= 2;
    }

    /// <summary>
    /// The Kelmir's win over a human player at nightfall (or in the morning): character <paramref name="kelmir"/> the
    /// one Kelmir, awake beside the player; Vesa, Miro and a second crew member asleep.
    /// </summary>
    private static SceneStage KelmirWinOf(string cls, int kelmir, bool morning = false, byte sex = 0, Action<GameData>? also = null)
    {
        int other = kelmir == 4 ? 3 : 4;
        int engineer = kelmir == 1 ? 2 : 1;
        return LoopEnd(cls, [0, 11, engineer, kelmir, other],
            [(0, Y.y_Murabito), (engineer, Y.y_Uranai), (kelmir, Y.y_Ravud), (11, Y.y_Murabito), (other, Y.y_Murabito)],
            [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [engineer, other, 11], morning,
            gd =>
            {
                EventsOpen(gd, sex);
                also?.Invoke(gd);
            });
    }

    /// <summary>
    /// The Kelmir's win over a human player with Iko and Fenna the Kelmir and Quorl awake on the crew beside the player;
    /// Miro asleep.
    /// </summary>
    private static SceneStage IkoAndQuorl() => LoopEnd("REIko0Scenario", [0, 11, 2, 7, 4],
        [(0, Y.y_Murabito), (11, Y.y_Uranai), (2, Y.y_Ravud), (4, Y.y_Ravud), (7, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 2)], [11], morning: false, static gd => EventsOpen(gd));

    /// <summary>The bug's win with Iko the bug awake and Dovan, the one Kelmir, asleep; the bug's story done.</summary>
    private static SceneStage IkoTheBug() => LoopEnd("REIko1Scenario", [0, 11, 2, 3, 4],
        [(0, Y.y_Murabito), (11, Y.y_Uranai), (2, Y.y_Fox), (3, Y.y_Ravud), (4, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)], [3, 4], morning: false,
        static gd =>
        {
            EventsOpen(gd);
            gd.baseData.sce_all_flg |= GameData.saf_AfterBugDone;
        });

    /// <summary>
    /// The Kelmir's win over a human player in a loop cast with eleven: Fenna and Calder the Kelmir awake with the player
    /// and Miro, the other seven asleep; the player knows Fenna's note 2.
    /// </summary>
    private static SceneStage FennaOfEleven() => LoopEnd("REFenna0Scenario", [0, 11, 1, 2, 3, 4, 5, 6, 7, 8, 9],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (4, Y.y_Ravud), (9, Y.y_Ravud)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 2)], [1, 2, 3, 5, 6, 7, 8], morning: false,
        static gd =>
        {
            EventsOpen(gd);
            gd.chara[gd.personFromId[4]].allFlg |= 4;
        });

    /// <summary>
    /// The crew's win with the player the guardian angel who guarded Fenna on the nights of <paramref name="days"/>
    /// (day indexes; with <paramref name="guardOther"/> someone else was guarded after her on those nights, so the
    /// night's guard is not her); Iko the one Kelmir asleep, Miro and LuNet (who has no crew scene) awake.
    /// </summary>
    private static SceneStage GuardedFenna(int[] days, bool guardOther = false) => LoopEnd("REFenna1Scenario",
        [0, 11, 2, 4, 13],
        [(0, Y.y_Kari), (11, Y.y_Uranai), (2, Y.y_Ravud), (4, Y.y_Murabito), (13, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 1)], [2], morning: false,
        gd =>
        {
            EventsOpen(gd);
            var guard = gd.chara[0].yaku_rireki;
            foreach (int d in days)
            {
                guard[d].Add((byte)gd.personFromId[4]);
                if (guardOther) guard[d].Add((byte)gd.personFromId[13]);
            }
        });

    /// <summary>
    /// The crew's win at nightfall: Iko the one Kelmir asleep, character <paramref name="crew"/> (and
    /// <paramref name="with"/>, asleep with <paramref name="withAsleep"/>) awake on the crew beside the player and Miro;
    /// the people of <paramref name="frozenToday"/> (character ids) put to cold sleep on the last day.
    /// </summary>
    private static SceneStage CrewWinOf(string cls, int crew, int with = 0, bool withAsleep = false, int[]? frozenToday = null,
        Y player = Y.y_Murabito, Action<GameData>? also = null)
    {
        var cast = new List<int> { 0, 11, 2, crew };
        var roles = new List<(int, Y)> { (0, player), (11, Y.y_Uranai), (2, Y.y_Ravud), (crew, Y.y_Murabito) };
        if (with > 0)
        {
            cast.Add(with);
            roles.Add((with, Y.y_Murabito));
        }
        if (frozenToday is { Length: > 1 })
            foreach (int id in frozenToday)
                if (!cast.Contains(id))
                {
                    cast.Add(id);
                    roles.Add((id, Y.y_Murabito));
                }
        var counts = player == Y.y_Kyojin
            ? new[] { (Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 1) }
            : new[] { (Y.y_Uranai, 1), (Y.y_Ravud, 1) };
        var asleep = new List<int> { 2 };
        if (withAsleep) asleep.Add(with);
        if (frozenToday != null) foreach (int id in frozenToday) if (!asleep.Contains(id)) asleep.Add(id);
        return LoopEnd(cls, cast.ToArray(), roles.ToArray(), counts, asleep.ToArray(), morning: false,
            gd =>
            {
                EventsOpen(gd);
                if (frozenToday != null)
                    foreach (int id in frozenToday)
                        gd.baseData.shokeiList[gd.personFromId[id]] = (byte)(gd.baseData.day - 1);
                also?.Invoke(gd);
            });
    }
}
