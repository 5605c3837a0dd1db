using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>
/// Miro (character 11) never opens with a suspicion while a story scene holds the discussion's music and marks her
/// quiet; either mark alone leaves her free to speak.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class QuietMiroTests
{
    private const int Suspect = 0, C = 5, K = 7, Miro = 11, Hated = 3;

    [Theory]
    [InlineData(0UL, true)]
    [InlineData(GameData.sf_DiscussionMusic, true)]
    [InlineData(GameData.sf_MiroQuiet, true)]
    [InlineData(GameData.sf_DiscussionMusic | GameData.sf_MiroQuiet, false)]
    public void Miro_suspects_unless_both_marks_are_set(ulong marks, bool miroMaySpeak)
    {
        bool miroSpoke = false, anyoneSpoke = false;
        for (int seed = 1; seed <= 40 && !miroSpoke; seed++)
        {
            using var f = new DiscussionFixture(seed, C, C, C, C, C, C, C, C, C, C, C, K);
            f.G.baseData.day = 2;
            f.G.baseData.sce_flg |= marks;
            for (int s = 0; s < f.G.chara.Count; s++) f.G.chara[s].hate = s == Hated ? 1f : 0f;
            f.F.Rebuild();
            f.G.peopleFlg[1] = f.G.peopleFlg[0];
            var ad = f.Select(Suspect);
            if (ad.mainP < 0) continue;
            anyoneSpoke = true;
            miroSpoke |= f.G.chara[ad.mainP].id == Miro;
        }
        Assert.True(anyoneSpoke);
        Assert.Equal(miroMaySpeak, miroSpoke);
    }
}
