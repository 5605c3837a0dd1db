/*
 * Builds a GameData by hand, without dealing a loop, and installs it as the global Data.gd, so a
 * later Make replaces the store seen there.
 */
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Tests.Game.Scenario;

/// <summary>A small store for engine tests: a fresh image, n seats with the given character ids, all awake.</summary>
internal static class TestStore
{
    public static GameData Make(int state, params int[] charaIds)
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        var gd = new GameData();
        gd.Initialize(img);
        img.state = (byte)state;
        gd.stateFlg = 1UL << state;
        img.totalNum = (byte)charaIds.Length;
        Array.Fill(gd.personFromId, -1);
        for (int s = 0; s < charaIds.Length; s++)
        {
            var seat = new GameData.character();
            seat.Initialize(charaIds.Length);
            seat.id = (byte)charaIds[s];
            seat.scenarioRes = 1f;
            gd.chara.Add(seat);
            // Ids 0 and 11 give personFromId[0] = 0 and personFromId[11] = 1, other ids stay -1,
            // and row 0 of peopleFlg becomes 0b11, one bit per seat.
            gd.personFromId[charaIds[s]] = s;
            gd.peopleFlg[0] |= (ushort)(1 << s);
        }
        int n = charaIds.Length;
        gd.NewBiasTables(n);
        gd.madeData = n > 0;
        Data.gd = gd;
        return gd;
    }
}
