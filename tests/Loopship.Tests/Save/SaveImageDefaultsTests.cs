/*
 * Pins the starting contents of the save image and of the options image, and the mapping from a
 * language name to a display language. Init allocates the arrays and fills them; SetDefaultValues
 * then resets an image that Init has prepared, so the tests call the two in that order. The second
 * class covers the values SetDefaultValues takes from outside the image: the characters' love
 * lists and the random generator. Those are shared by the whole process, which is why that class
 * sits in the global-state collection.
 */
using Loopship.Save;

namespace Loopship.Tests.Save;

public class SaveImageDefaultsTests
{
    [Fact]
    public void Init_allocates_every_array_at_its_length_with_the_defaults()
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();

        Assert.Equal("???", img.pellName);
        Assert.Equal(1, img.pellLv);
        Assert.Equal(new byte[] { 5, 5, 5, 5, 5, 5 }, img.pellAbil);
        Assert.Equal(1, img.autoMode);
        Assert.Equal(1, img.day);
        Assert.Equal(255, img.place);
        Assert.Equal(0, img.phaseMax);
        // Comparing the whole array pins its length of nine as well as the values.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 253, 0, 2, 0 }, img.yakuNum);
        Assert.Equal(160UL, img.sce_all_flg);
        Assert.Equal(200, img.sce_ind_harapeko.Length);
        Assert.All(img.sce_ind_harapeko, v => Assert.Equal(0, v));
        Assert.Equal(15, img.s_loveList.Length);
        Assert.All(img.s_loveList, r => Assert.Equal(15, r.data.Length));
        Assert.Equal(32, img.s_buf.Length);
        Assert.Equal(10, img.s_yaku_rireki.Length);
        Assert.All(img.s_yaku_rireki, e =>
        {
            Assert.Equal(15, e.array.Length);
            Assert.All(e.array, s => Assert.Equal(Enumerable.Repeat(255, 16), s.data));
        });
        Assert.Equal(128, img.s_sceon_id.Length);
        Assert.All(img.s_sceon_id, v => Assert.Equal(65535, v));
        Assert.Equal(1024, img.s_koukai_scenario_id.Length);
        Assert.All(img.s_koukai_scenario_id, v => Assert.Equal(65535, v));
        Assert.Equal(90, img.memEventList.Length);
        Assert.All(img.memEventList, m => Assert.Equal(16, m.childImg.Length));
    }

    [Fact]
    public void SetDefaultValues_keeps_the_arrays_and_sets_the_phase_count()
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        // The reference is kept so that Assert.Same can tell an array refilled in place from a new
        // one with equal contents.
        var abil = img.pellAbil;
        img.pellAbil[0] = 40;
        img.day = 9;
        img.SetDefaultValues();
        Assert.Same(abil, img.pellAbil);
        Assert.Equal(5, img.pellAbil[0]);
        Assert.Equal(1, img.day);
        // Init alone leaves this at 0, so the 1 shows that SetDefaultValues ran its own step.
        Assert.Equal(1, img.phaseMax);
    }

    [Fact]
    public void Options_Init_sets_defaults_and_SetDefaultValues_gives_a_new_achievement_record()
    {
        var p = new SaveDataManager.PrefDataFileImage();
        p.Init();
        Assert.Equal(new[] { false, false, false }, p.usedSlot);
        Assert.All(p.slotParam, s => { Assert.Equal("", s.detail); Assert.Equal(0, s.date); });
        Assert.Equal(1.0f, p.pf_bgmVolume);
        Assert.Equal(50u, p.pf_msgSpeed);
        Assert.True(p.pf_skipStopAtEvent);
        Assert.Equal(new[] { "Enter", "W", "Z", "A", "Q", "E", "C" }, p.pf_keyConfigs);
        Assert.Equal(27, p.pf_achievements.Length);

        var keys = p.pf_keyConfigs;
        var ach = p.pf_achievements;
        keys[1] = "X";
        ach[3] = 1;
        p.SetDefaultValues();
        // The key array is refilled in place, so a holder of the old reference sees "W" again. The
        // achievements get a new array, and a holder of the old one still sees the 1 at index 3.
        Assert.Same(keys, p.pf_keyConfigs);
        Assert.Equal("W", keys[1]);
        Assert.NotSame(ach, p.pf_achievements);
        Assert.All(p.pf_achievements, v => Assert.Equal(0, v));
    }

    [Theory]
    [InlineData("Japanese", 0)]
    [InlineData("Chinese", 2)]
    [InlineData("ChineseSimplified", 2)]
    [InlineData("ChineseTraditional", 2)]
    [InlineData("French", 1)]
    [InlineData("English", 1)]
    public void Device_language_maps_to_the_display_language(string name, int expected)
        => Assert.Equal(expected, SaveLinks.LanguageFromName(name));
}

[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public class SaveImageDefaultsFromNeighboursTests
{
    [Fact]
    public void SetDefaultValues_takes_love_from_the_characters_and_draws_appetites()
    {
        var chara = Loopship.Game.State.Data.Chara;
        var old = chara[3].love;
        try
        {
            // Values 1 and 0 at neighbouring indices, among halves, show both ends of the scale
            // and any shift by one.
            chara[3].love = Enumerable.Repeat(0.5f, 24).ToList();
            chara[3].love[7] = 1f;
            chara[3].love[8] = 0f;
            // A fixed seed gives the same draws on each run, so the count of distinct values below
            // cannot vary by chance.
            Loopship.Core.Util.SetRand(3);
            var img = new SaveDataManager.SaveDataFileImage();
            img.Init();
            img.SetDefaultValues();
            // The indices are swapped: love[7] of character 3 lands in s_loveList[7].data[3]. The
            // float is scaled to 0..65535 and truncated, so 0.5 gives 32767.5 and is stored as
            // 32767.
            Assert.Equal(65535u, img.s_loveList[7].data[3]);
            Assert.Equal(0u, img.s_loveList[8].data[3]);
            Assert.Equal(32767u, img.s_loveList[9].data[3]);
            Assert.All(img.sce_ind_harapeko, v => Assert.InRange(v, 0, 65534));
            Assert.True(img.sce_ind_harapeko.Distinct().Count() > 150);
        }
        finally
        {
            // Put back even when an assertion throws, because later tests read the same
            // characters.
            chara[3].love = old;
        }
    }
}
