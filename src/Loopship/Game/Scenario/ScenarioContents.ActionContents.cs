using Loopship.Game.State;

namespace Loopship.Game.Scenario;

public partial class ScenarioContents
{
    /// <summary>
    /// One action of a scenario: when it may be offered (state and action-chain masks), what it changes in the chain
    /// word, and six function slots. Records are filled once in <see cref="SetParam"/> and never change afterwards.
    /// </summary>
    public sealed class ActionContents
    {
        public delegate bool _CanDo(ref GameData.scenarioData sd);
        public delegate void _SelectUser(ref GameData.scenarioData sd, ref GameData.actionData ad);
        public delegate void _DoIt(ref GameData.scenarioData sd, ref GameData.actionData ad);
        public delegate void _DoAfter(ref GameData.scenarioData sd, ref GameData.actionData ad);
        public delegate void _FinAtHere(ref GameData.scenarioData sd, ref GameData.actionData ad);
        public delegate int _GetPlace(ref GameData.scenarioData sd, ref GameData.actionData ad);

        // Shared stateless defaults, created once.
        private static readonly _CanDo DefaultCanDo = static (ref GameData.scenarioData _) => true;
        private static readonly _SelectUser DefaultSelectUser = static (ref GameData.scenarioData _, ref GameData.actionData _) => { };
        private static readonly _DoIt DefaultDoIt = static (ref GameData.scenarioData _, ref GameData.actionData _) => { };
        private static readonly _DoAfter DefaultDoAfter = static (ref GameData.scenarioData _, ref GameData.actionData _) => { };
        private static readonly _FinAtHere DefaultFinAtHere = static (ref GameData.scenarioData _, ref GameData.actionData _) => { };
        private static readonly _GetPlace DefaultGetPlace = static (ref GameData.scenarioData _, ref GameData.actionData _) => 0;

        public ulong canPlayByState;
        public ulong canPlayByActionFlg;
        public ulong canNotPlayByActionFlg;
        public ulong changedActionFlg;
        public ulong reduceActionFlg;
        public int priority;
        public _CanDo CanDo = DefaultCanDo;
        public _SelectUser SelectUser = DefaultSelectUser;
        public _DoIt DoIt = DefaultDoIt;
        public _DoAfter DoAfter = DefaultDoAfter;
        public _FinAtHere FinAtHere = DefaultFinAtHere;
        public _GetPlace GetPlace = DefaultGetPlace;
        public int needSelect;
        public bool forceForward;
        public bool shoudShowCommandName;
        public string name = "なし";
        public List<string> nissi = new();

        public ActionContents() => Initialize();

        /// <summary>Every default: playable in state 0 while af_First is set; running it sets af_Done and clears af_First.</summary>
        public void Initialize()
        {
            canPlayByState = 1;
            canPlayByActionFlg = af_First;
            canNotPlayByActionFlg = 0;
            changedActionFlg = af_Done;
            reduceActionFlg = af_First;
            priority = 0;
            CanDo = DefaultCanDo;
            SelectUser = DefaultSelectUser;
            DoIt = DefaultDoIt;
            DoAfter = DefaultDoAfter;
            FinAtHere = DefaultFinAtHere;
            GetPlace = DefaultGetPlace;
            needSelect = 0;
            forceForward = false;
            shoudShowCommandName = false;
            name = "なし";
            nissi = new List<string>();
        }

        /// <summary>True when the current game state, and the action-chain word of the phase, allow this action.</summary>
        public bool CanPlay()
        {
            var gd = Data.gd;
            return (canPlayByState & gd.stateFlg) != 0
                && (canNotPlayByActionFlg & gd.actionFlg) == 0
                && (canPlayByActionFlg & gd.actionFlg) == canPlayByActionFlg;
        }
    }

    // ---- the compact form in which scenarios write their tables ------------------------------------------------

    /// <summary>A state mask from game-state numbers (0..63).</summary>
    public static ulong States(params int[] states)
    {
        ulong m = 0;
        foreach (int s in states)
        {
            if ((uint)s > 63u) throw new ArgumentOutOfRangeException(nameof(states), s, "game states are 0..63");
            m |= 1UL << s;
        }
        return m;
    }

    /// <summary>A 64-bit mask with the given bits set.</summary>
    public static ulong Bit(params int[] bits) => States(bits);

    /// <summary>A character-id set (bit c = character id c) for the main and target selectors.</summary>
    public static uint Chara(params int[] ids)
    {
        uint m = 0;
        foreach (int c in ids)
        {
            if ((uint)c > 14u) throw new ArgumentOutOfRangeException(nameof(ids), c, "character ids are 0..14");
            m |= 1u << c;
        }
        return m;
    }

    /// <summary>
    /// Sets the header in one call; arguments left out keep the defaults of a fresh scenario. Sets <see cref="id"/>.
    /// </summary>
    protected void Header(int sid, int priority = 0, bool absolute = false, float reduceHarapeko = 0f,
        ulong canOpenByAllFlg = 0, ulong canOpenBySceFlg = 0, ulong canOpenByIndFlg = 0, ulong canOpenByState = 1,
        ulong canNotOpenByAllFlg = 0, ulong canNotOpenBySceFlg = 0, ulong canNotOpenByIndFlg = 0,
        ulong shouldCloseByAllFlg = 0, ulong shouldCloseBySceFlg = 0, ulong shouldCloseByIndFlg = 0,
        ulong shouldCloseByState = 0, ulong shouldCloseBySceOnFlg = sof_Finish, uint openSceOnFlg = sof_Open | sof_Begun,
        bool canSelMainWithSenyu = false, bool canSelTgtWithSenyu = false, uint selMainFlg = 0, uint selTgtFlg = 0,
        int[]? peopleMainFlg = null, int[]? peopleTgtFlg = null, float eatMain = 0f, float eatTgt = 0f)
    {
        id = sid;
        this.priority = priority;
        this.absolute = absolute;
        this.reduceHarapeko = reduceHarapeko;
        this.canOpenByAllFlg = canOpenByAllFlg;
        this.canOpenBySceFlg = canOpenBySceFlg;
        this.canOpenByIndFlg = canOpenByIndFlg;
        this.canOpenByState = canOpenByState;
        this.canNotOpenByAllFlg = canNotOpenByAllFlg;
        this.canNotOpenBySceFlg = canNotOpenBySceFlg;
        this.canNotOpenByIndFlg = canNotOpenByIndFlg;
        this.shouldCloseByAllFlg = shouldCloseByAllFlg;
        this.shouldCloseBySceFlg = shouldCloseBySceFlg;
        this.shouldCloseByIndFlg = shouldCloseByIndFlg;
        this.shouldCloseByState = shouldCloseByState;
        this.shouldCloseBySceOnFlg = shouldCloseBySceOnFlg;
        this.openSceOnFlg = openSceOnFlg;
        this.canSelMainWithSenyu = canSelMainWithSenyu;
        this.canSelTgtWithSenyu = canSelTgtWithSenyu;
        this.selMainFlg = selMainFlg;
        this.selTgtFlg = selTgtFlg;
        this.peopleMainFlg.Clear();
        if (peopleMainFlg != null) this.peopleMainFlg.AddRange(peopleMainFlg);
        this.peopleTgtFlg.Clear();
        if (peopleTgtFlg != null) this.peopleTgtFlg.AddRange(peopleTgtFlg);
        this.eatMain = eatMain;
        this.eatTgt = eatTgt;
    }

    /// <summary>
    /// Appends one action and returns it. Masks: <paramref name="state"/> offers it in those game states,
    /// <paramref name="needs"/> must all be set in the chain word, <paramref name="forbids"/> must all be clear,
    /// <paramref name="sets"/> are ORed in and then <paramref name="clears"/> cleared when it runs.
    /// </summary>
    protected ActionContents Act(ulong state, ulong needs = af_First, ulong forbids = 0, ulong sets = af_Done,
        ulong clears = af_First, int priority = 0,
        ActionContents._SelectUser? select = null, ActionContents._DoIt? doIt = null,
        ActionContents._DoAfter? doAfter = null, ActionContents._FinAtHere? finAtHere = null,
        ActionContents._CanDo? canDo = null, ActionContents._GetPlace? getPlace = null,
        int needSelect = 0, bool forceForward = false, string? name = null, bool showName = false,
        params string[] nissi)
    {
        var a = new ActionContents
        {
            canPlayByState = state,
            canPlayByActionFlg = needs,
            canNotPlayByActionFlg = forbids,
            changedActionFlg = sets,
            reduceActionFlg = clears,
            priority = priority,
            needSelect = needSelect,
            forceForward = forceForward,
            shoudShowCommandName = showName,
        };
        if (select != null) a.SelectUser = select;
        if (doIt != null) a.DoIt = doIt;
        if (doAfter != null) a.DoAfter = doAfter;
        if (finAtHere != null) a.FinAtHere = finAtHere;
        if (canDo != null) a.CanDo = canDo;
        if (getPlace != null) a.GetPlace = getPlace;
        if (name != null) a.name = name;
        a.nissi.AddRange(nissi);
        actions.Add(a);
        return a;
    }
}
