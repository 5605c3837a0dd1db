using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Screens.InGame;

/// <summary>
/// The player's commands while the scenario engine waits: the candidates of <c>actionsCanSelect</c>, their labels and
/// target kinds, the target lists (seats or roles) of each kind, and the commit that replaces the engine's drawn
/// action by the player's command and releases the engine. The discussion interface builds its lists from here, and
/// scripted players and tests pick through the same calls, so every road into a command writes the same fields.
/// </summary>
/// <remarks>
/// Target kinds (the action's <c>needSelect</c>): 0 none; 1 a vote candidate other than the player (row 1 of
/// <c>peopleFlg</c>); 2 a role the player may claim; 3 a role the player does not hold; 4 a role whose claimers may
/// all be put to cold sleep; 5 an awake person other than the player (row 0). Kinds 1 and 5 write <c>targetP</c>,
/// kinds 2 to 4 write <c>type</c>; every kind sets <c>mainP</c> to 0 and keeps the rest of the candidate.
/// </remarks>
public static class CommandPick
{
    public const int Engineer = 1, Doctor = 2, StayBehind = 4;

    /// <summary>The number of commands offered now.</summary>
    public static int Count(GameData gd) => gd?.actionsCanSelect.Count ?? 0;

    /// <summary>The candidate record of command <paramref name="command"/> (a copy); false when there is none.</summary>
    public static bool TryCandidate(GameData gd, int command, out GameData.actionData candidate)
    {
        candidate = default;
        candidate.Initialize();
        if (gd is null || (uint)command >= (uint)gd.actionsCanSelect.Count) return false;
        int k = gd.actionsCanSelect[command];
        if ((uint)k >= (uint)gd.actions.Count) return false;
        candidate = gd.actions[k];
        return true;
    }

    /// <summary>The action record behind command <paramref name="command"/>, or null.</summary>
    public static ScenarioContents.ActionContents? ActionOf(GameData gd, int command)
    {
        if (!TryCandidate(gd, command, out var a)) return null;
        if ((uint)a.scenarioNum >= (uint)gd.sceOn.Count) return null;
        int sid = gd.sceOn[a.scenarioNum].id;
        if ((uint)sid >= (uint)Data.Scenario.Length) return null;
        var sc = Data.Scenario[sid];
        if (sc is null || (uint)a.id >= (uint)sc.actions.Count) return null;
        return sc.actions[a.id];
    }

    /// <summary>The label of a command (its action's <c>name</c>); empty when the command has no record.</summary>
    public static string Label(GameData gd, int command) => ActionOf(gd, command)?.name ?? "";

    /// <summary>The target kind of a command (its action's <c>needSelect</c>); -1 when the command has no record.</summary>
    public static int TargetKind(GameData gd, int command) => ActionOf(gd, command)?.needSelect ?? -1;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the entries of the target list of a kind: seats in seat
    /// order for kinds 1 and 5, roles in the order engineer, doctor, stay-behind for kinds 2 to 4, nothing for other
    /// kinds. Returns the count.
    /// </summary>
    public static int Targets(GameData gd, int kind, List<int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (gd?.baseData is null) return 0;
        switch (kind)
        {
            case 1:
            case 5:
            {
                int row = kind == 1 ? 1 : 0;
                ushort set = (uint)row < (uint)gd.peopleFlg.Length ? gd.peopleFlg[row] : (ushort)0;
                int n = Math.Min((int)gd.baseData.totalNum, 16);
                for (int s = 1; s < n; s++)
                    if ((set & (1 << s)) != 0) into.Add(s);
                break;
            }
            case 2:
            case 3:
            case 4:
                foreach (int role in RoleOrder)
                    if (RoleOffered(gd, kind, role)) into.Add(role);
                break;
        }
        return into.Count;
    }

    private static readonly int[] RoleOrder = { Engineer, Doctor, StayBehind };

    /// <summary>Whether role <paramref name="role"/> is on the list of a role kind (2, 3 or 4).</summary>
    public static bool RoleOffered(GameData gd, int kind, int role)
    {
        if (gd?.baseData is null || gd.chara.Count == 0) return false;
        var me = gd.chara[0];
        bool open = At(gd.canCoByYaku, role);
        bool dealt = gd.baseData.yakuNum is { } yn && (uint)role < (uint)yn.Length && yn[role] != 0;
        switch (kind)
        {
            case 2:
                if (role is Engineer or Doctor) return open && (me.i_yaku == role || me.i_yaku > 5);
                return role == StayBehind && open && dealt && me.i_yaku == role;
            case 3:
                if (role is Engineer or Doctor) return open && me.i_yaku != role;
                return role == StayBehind && open && dealt && me.i_yaku != role;
            case 4:
                if (role is not (Engineer or Doctor)) return false;
                int claimers = (uint)role < (uint)gd.yakuCONum.Length ? gd.yakuCONum[role] : 0;
                bool proposed = (gd.baseData.sce_flg & (1UL << (9 + role))) != 0;
                return claimers >= 2 && At(gd.canRollerYaku, role) && !proposed && me.p_yaku != role;
        }
        return false;
    }

    private static bool At(bool[] a, int i) => a is not null && (uint)i < (uint)a.Length && a[i];

    /// <summary>
    /// The player's command <paramref name="command"/> as it would run: a copy of its candidate with <c>mainP</c> 0,
    /// and for a command with a target the entry <paramref name="choice"/> of its target list in <c>targetP</c>
    /// (kinds 1 and 5) or <c>type</c> (kinds 2 to 4). False when the command does not exist or the choice is not on
    /// the list (an empty list has no choice).
    /// </summary>
    public static bool TryBuild(GameData gd, int command, int choice, out GameData.actionData ad)
    {
        if (!TryCandidate(gd, command, out ad)) return false;
        ad.mainP = 0;
        int kind = TargetKind(gd, command);
        if (kind <= 0) return kind == 0;
        var list = Scratch;
        if ((uint)choice >= (uint)Targets(gd, kind, list)) return false;
        if (kind is 1 or 5) ad.targetP = list[choice];
        else ad.type = list[choice];
        return true;
    }

    [ThreadStatic] private static List<int>? t_scratch;
    private static List<int> Scratch => t_scratch ??= new List<int>(16);

    /// <summary>
    /// Commits a built command: it becomes the action the engine runs (<c>actionDoIt</c>) and the engine is released
    /// (<c>forward</c>). Nothing else of the store changes.
    /// </summary>
    public static void Commit(GameData gd, in GameData.actionData ad)
    {
        ArgumentNullException.ThrowIfNull(gd);
        gd.actionDoIt = ad;
        gd.forward = true;
    }

    /// <summary>
    /// Picks and commits command <paramref name="command"/> with entry <paramref name="choice"/> of its target list
    /// (ignored for a command without a target). False, with nothing changed, when the command or the choice does not
    /// exist or the engine is not waiting for the player.
    /// </summary>
    public static bool Pick(GameData gd, int command, int choice = 0)
    {
        if (gd is null || gd.seState != GameData.ScenarioState.ss_wait || gd.forward) return false;
        if (!TryBuild(gd, command, choice, out var ad)) return false;
        Commit(gd, ad);
        return true;
    }

    /// <summary>As <see cref="Pick"/>, choosing the target by seat (kinds 1 and 5) or role (kinds 2 to 4) instead of
    /// by list entry; -1 for a command without a target.</summary>
    public static bool PickTarget(GameData gd, int command, int seatOrRole)
    {
        int kind = TargetKind(gd, command);
        if (kind <= 0) return Pick(gd, command, 0);
        var list = Scratch;
        Targets(gd, kind, list);
        int choice = list.IndexOf(seatOrRole);
        return choice >= 0 && Pick(gd, command, choice);
    }

    /// <summary>The index of the first offered command whose action is number <paramref name="actionId"/> of scenario
    /// <paramref name="scenarioId"/>; -1 when it is not offered.</summary>
    public static int Find(GameData gd, int scenarioId, int actionId)
    {
        if (gd is null) return -1;
        for (int i = 0; i < gd.actionsCanSelect.Count; i++)
        {
            if (!TryCandidate(gd, i, out var a) || a.id != actionId) continue;
            if ((uint)a.scenarioNum < (uint)gd.sceOn.Count && gd.sceOn[a.scenarioNum].id == scenarioId) return i;
        }
        return -1;
    }
}
