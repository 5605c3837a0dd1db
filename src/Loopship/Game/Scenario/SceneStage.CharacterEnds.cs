using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the loop-end scenes of Pyrel, Calder, Ardo, Miro, Nirel, LuNet and Telvari (listed with the other
// characters' in the table of character scene stages): a decided loop on day 3 whose outcome, roles and relations let
// the scene open first among its outcome's candidates.
public sealed partial class SceneStage
{
    /// <summary>
    /// A character's loop-end stage: <see cref="LoopEnd"/> with the events open and every appetite whole (<see cref="EventsOpen"/>) and,
    /// through <paramref name="also"/>, the relations and marks the scene reads; <paramref name="aim"/> aims the loop at
    /// the scene, so its opening skips the roll.
    /// </summary>
    private static SceneStage CharacterEnd(string cls, int[] cast, (int, Y)[] roles, (Y, int)[] counts, int[] asleep,
        bool morning, Action<GameData>? also = null, int loop = 14, bool aim = false)
        => LoopEnd(cls, cast, roles, counts, asleep, morning, gd =>
        {
            EventsOpen(gd);
            also?.Invoke(gd);
        }, loop, aim);

    private static readonly (Y, int)[] OneKelmir = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)];
    private static readonly (Y, int)[] TwoKelmir = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)];

    /// <summary>A character's friendship toward the player.</summary>
    private static void Friendship(GameData gd, int charaId, float value) => gd.chara[gd.personFromId[charaId]].friendship[0] = value;

    /// <summary>The Kelmir's win over a human player, Pyrel the Kelmir awake beside the player; night end.</summary>
    private static SceneStage PyrelKelmir() => CharacterEnd("REPyrel0Scenario", [0, 11, 8, 1, 3],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (8, Y.y_Ravud), (1, Y.y_Uranai), (3, Y.y_Murabito)], OneKelmir, [11, 1, 3], morning: false);

    /// <summary>
    /// The crew's win with Pyrel awake on the crew, his friendship toward the player <paramref name="friendship"/>,
    /// his note 1 already known with <paramref name="known"/>; morning end.
    /// </summary>
    private static SceneStage PyrelCrew(float friendship, bool known) => CharacterEnd("REPyrel1Scenario", [0, 11, 8, 1, 2],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (8, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud)], OneKelmir, [11, 1, 2], morning: true,
        gd =>
        {
            Friendship(gd, 8, friendship);
            if (known) gd.chara[gd.personFromId[8]].allFlg |= 2UL;
        });

    /// <summary>The Kelmir's win over a human player, Calder the Kelmir; night end.</summary>
    private static SceneStage CalderKelmir() => CharacterEnd("RECalder0Scenario", [0, 11, 9, 1, 3],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (9, Y.y_Ravud), (1, Y.y_Uranai), (3, Y.y_Murabito)], OneKelmir, [11, 1, 3], morning: false);

    /// <summary>The crew's win with Calder awake on the crew; night end.</summary>
    private static SceneStage CalderCrew() => CharacterEnd("RECalder1Scenario", [0, 11, 9, 1, 2],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (9, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud)], OneKelmir, [11, 1, 2], morning: false);

    /// <summary>The Kelmir's win over a human player with Ardo and Iko the two Kelmir awake; morning end.</summary>
    private static SceneStage ArdoKelmir() => CharacterEnd("REArdo0Scenario", [0, 11, 10, 2, 1, 3, 4],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (10, Y.y_Ravud), (2, Y.y_Ravud), (1, Y.y_Uranai), (3, Y.y_Murabito), (4, Y.y_Murabito)],
        TwoKelmir, [11, 1, 3, 4], morning: true);

    /// <summary>Whether Pyrel sails in Ardo's crew win, and awake.</summary>
    public enum PyrelTakes { Awake, Asleep, Absent }

    /// <summary>
    /// The crew's win with Ardo and Quorl awake on the crew and Pyrel awake, asleep or not in the loop (his own scene,
    /// tried before Ardo's, already completed); night end.
    /// </summary>
    private static SceneStage ArdoCrew(PyrelTakes pyrel)
    {
        int[] cast = pyrel == PyrelTakes.Absent ? [0, 11, 10, 7, 1, 2] : [0, 11, 10, 7, 8, 1, 2];
        int[] asleep = pyrel == PyrelTakes.Asleep ? [11, 1, 2, 8] : [11, 1, 2];
        return CharacterEnd("REArdo1Scenario", cast,
            [(0, Y.y_Murabito), (11, Y.y_Murabito), (10, Y.y_Murabito), (7, Y.y_Murabito), (8, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud)],
            OneKelmir, asleep, morning: false, static gd => Completed(gd, 41));
    }

    /// <summary>Loop 20: the win of the player's Kelmir, Miro the player's fellow Kelmir; night end.</summary>
    private static SceneStage MiroKelmir() => CharacterEnd("REMiro0Scenario", [0, 11, 1, 3],
        [(0, Y.y_Ravud), (11, Y.y_Ravud), (1, Y.y_Uranai), (3, Y.y_Murabito)], TwoKelmir, [1, 3], morning: false,
        loop: 20);

    /// <summary>Loop 40: the crew's win with Miro on the crew, fond of the player, her note 1 known; morning end.</summary>
    private static SceneStage MiroCrew() => CharacterEnd("REMiro1Scenario", [0, 11, 1, 2],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud)], OneKelmir, [1, 2], morning: true,
        gd =>
        {
            Friendship(gd, 11, 0.6f);
            gd.chara[gd.personFromId[11]].allFlg |= 2UL;
        }, loop: 40);

    /// <summary>
    /// The Kelmir's win over a human player, Nirel the Kelmir; with <paramref name="begun"/> the scene began in an
    /// earlier loop without completing (the loop is aimed at it, so its 2.5 rate does not roll it away); night end.
    /// </summary>
    private static SceneStage NirelKelmir(bool begun) => CharacterEnd("RENirel0Scenario", [0, 11, 12, 1, 3],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (12, Y.y_Ravud), (1, Y.y_Uranai), (3, Y.y_Murabito)], OneKelmir, [11, 1, 3], morning: false,
        begun ? static gd => gd.baseData.sce_ind_flg[48] |= 1 : null, aim: begun);

    /// <summary>The crew's win with Nirel awake on the crew; morning end.</summary>
    private static SceneStage NirelCrew() => CharacterEnd("RENirel1Scenario", [0, 11, 12, 1, 2],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (12, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud)],
        OneKelmir, [11, 1, 2], morning: true);

    /// <summary>The Kelmir's win with only LuNet, the Kelmir, and the player awake, LuNet fond of the player; night end.</summary>
    private static SceneStage LunetKelmir() => CharacterEnd("RELunet0Scenario", [0, 11, 13, 1, 3],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (13, Y.y_Ravud), (1, Y.y_Uranai), (3, Y.y_Murabito)], OneKelmir, [11, 1, 3], morning: false,
        static gd => Friendship(gd, 13, 0.3f));

    /// <summary>
    /// The Kelmir's win over a human player, Telvari a Kelmir and Ardo a Kelmir too, or (with
    /// <paramref name="adherentArdo"/>) their AC adherent beside Dovan, the second Kelmir; night end.
    /// </summary>
    private static SceneStage TelvariKelmir(bool adherentArdo) => adherentArdo
        ? CharacterEnd("RETelv0Scenario", [0, 11, 14, 10, 3, 1, 4],
            [(0, Y.y_Murabito), (11, Y.y_Murabito), (14, Y.y_Ravud), (10, Y.y_Kyojin), (3, Y.y_Ravud), (1, Y.y_Uranai), (4, Y.y_Murabito)],
            [(Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 2)], [11, 1, 4], morning: false)
        : CharacterEnd("RETelv0Scenario", [0, 11, 14, 10, 1, 3],
            [(0, Y.y_Murabito), (11, Y.y_Murabito), (14, Y.y_Ravud), (10, Y.y_Ravud), (1, Y.y_Uranai), (3, Y.y_Murabito)], TwoKelmir, [11, 1, 3],
            morning: false);

    /// <summary>
    /// The crew's win with Telvari and Vesa awake on the crew (Vesa cool toward the player, so her own scene stays
    /// shut); morning end.
    /// </summary>
    private static SceneStage TelvariCrew() => CharacterEnd("RETelv1Scenario", [0, 11, 14, 1, 2, 3],
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (14, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito)], OneKelmir, [11, 2, 3],
        morning: true, static gd => Friendship(gd, 1, -0.5f));
}
