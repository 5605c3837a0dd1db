/*
 * Tests the path a save takes to its file and back. SaveJson turns an image into JSON text,
 * BinarySerializer wraps the text in a record stream, GZipCompressor packs it and Encryptor
 * encrypts it; SavePipeline.Encode runs these stages and Decode undoes them in reverse. The tests
 * take each stage alone first, then the whole chain. Input that a stage cannot accept must surface
 * as SaveFormatException, whichever stage notices it. The last two classes cover the checks on the
 * cipher's environment values and a name that is not valid Unicode.
 */
using System.Text;
using System.Text.Json;
using Loopship.Save;

namespace Loopship.Tests.Save;

using Image = SaveDataManager.SaveDataFileImage;
using Pref = SaveDataManager.PrefDataFileImage;

public class SavePipelineTests
{
    /// <summary>
    /// Init is needed because the tests index into the arrays at once. SetDefaultValues is left
    /// out, as it draws random values and reads the characters.
    /// </summary>
    private static Image FreshImage()
    {
        var img = new Image();
        img.Init();
        return img;
    }

    [Fact]
    public void Image_members_are_written_in_declaration_order()
    {
        string[] expected = ["slotNum", "pellName", "pellLv", "pellSex", "pellColor", "pellAbil", "pellExp", "gainExp", "loop", "autoMode", "day", "place", "state", "phase", "phaseMax", "totalNum", "yakuNum", "yakuStart", "houkokuID", "whiteID", "humanID", "blackID", "deadList", "shokeiList", "sce_all_flg", "sce_flg", "sce_ind_flg", "sce_ind_charaFlg", "sce_ind_harapeko", "s_loveList", "s_kelmList", "s_id", "s_knowledge", "s_doa", "s_place", "s_yaku_rireki", "s_tohyo_rireki", "kami_rireki", "s_knowTable", "s_inside_yaku", "s_inside_trust", "s_inside_knowTable", "s_inside_rate", "s_persona_yaku", "s_persona_trust", "s_persona_knowTable", "s_persona_rate", "s_nerau", "s_friend", "s_hate", "s_yaku_bias", "s_buf", "s_chara_scenario_flg", "s_chara_all_flg", "s_chara_resource", "s_sceon_id", "s_sceon_flg", "s_sceon_Ptgt", "s_sceon_Pmain", "s_sceon_Ptuizui", "s_sceon_Pcounter", "s_sceon_Pctuizui", "s_sceon_power", "s_koukai_scenario_id", "s_koukai_nissi_id", "s_koukai_date", "s_koukai_Ptalk", "s_koukai_Pmain", "s_koukai_Ptgt", "memEventRedistedList", "memEventList"];
        using var doc = JsonDocument.Parse(SaveJson.Serialize(FreshImage()));
        // EnumerateObject yields members in the order of the text, so this fails on a member that
        // is moved, renamed, added or dropped.
        Assert.Equal(expected, doc.RootElement.EnumerateObject().Select(p => p.Name));

        var pref = new Pref();
        pref.Init();
        using var pdoc = JsonDocument.Parse(SaveJson.Serialize(pref));
        Assert.Equal(
            ["usedSlot", "slotParam", "pf_bgmVolume", "pf_seVolume", "pf_msgSpeed", "pf_skipStopAtEvent",
             "pf_skipStopAtRavud", "pf_cleared", "pf_clearType", "pf_clearKelm0", "pf_clearNormal", "pf_clearName",
             "pf_windowMode", "pf_windowSize", "pf_uiMode", "pf_keyConfigs", "pf_achievements"],
            pdoc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["detail", "date"], pdoc.RootElement.GetProperty("slotParam")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["sceneList", "childImg"], doc.RootElement.GetProperty("memEventList")[0].EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Byte_arrays_are_json_arrays_floats_are_widened_and_absent_values_are_null()
    {
        var pref = new Pref();
        pref.Init();
        pref.pf_bgmVolume = 0.1f;
        pref.pf_clearName = null!;
        string json = SaveJson.Serialize(pref);
        // 0.1f is not exactly 0.1; widened to double it is 0.10000000149011612. A writer that used
        // the shortest float text would give 0.1 and change the file.
        Assert.Contains("\"pf_bgmVolume\":0.10000000149011612", json);
        Assert.Contains("\"pf_clearName\":null", json);

        var img = FreshImage();
        img.pellAbil = [10, 20, 30, 40, 50, 0];
        img.kami_rireki = null!;
        json = SaveJson.Serialize(img);
        // System.Text.Json writes a byte array as a base64 string by default, so the number list
        // depends on the serializer's own handling.
        Assert.Contains("\"pellAbil\":[10,20,30,40,50,0]", json);
        Assert.Contains("\"kami_rireki\":null", json);
        Assert.Null(SaveJson.Deserialize<Image>(json).kami_rireki);
    }

    [Theory]
    [InlineData(0x8000_0000_0000_0001UL)]
    [InlineData(0xFFFF_FFFF_FFFF_FFFFUL)]
    [InlineData(160UL)]
    [InlineData(0UL)]
    public void Sixty_four_bit_words_round_trip(ulong word)
    {
        var img = FreshImage();
        img.sce_all_flg = word;
        img.s_chara_all_flg[3] = word;
        string json = SaveJson.Serialize(img);
        // Written as an unsigned decimal: 0x8000000000000001 must appear as 9223372036854775809,
        // not as a negative number.
        Assert.Contains("\"sce_all_flg\":" + word.ToString(), json);
        var back = SaveJson.Deserialize<Image>(json);
        Assert.Equal(word, back.sce_all_flg);
        Assert.Equal(word, back.s_chara_all_flg[3]);
    }

    [Fact]
    public void A_signed_number_is_taken_for_an_unsigned_word_with_the_same_bits()
    {
        // Negative numbers are read by their two's complement bits: -1 has all 64 bits set and
        // becomes ulong.MaxValue. The array mixes both forms to show that each element is
        // converted on its own.
        var back = SaveJson.Deserialize<Image>("{\"sce_all_flg\":-9223372036854775807,\"s_chara_all_flg\":[-1,5]}");
        Assert.Equal(0x8000_0000_0000_0001UL, back.sce_all_flg);
        Assert.Equal([ulong.MaxValue, 5UL], back.s_chara_all_flg);
    }

    [Fact]
    public void Unknown_members_are_skipped_and_missing_ones_stay_empty()
    {
        // The unknown members hold nested objects and arrays, so the reader has to skip a whole
        // value to find the next name. One stands before the known members and one after.
        var back = SaveJson.Deserialize<Image>(
            "{\"future\":{\"a\":[1,{\"b\":null}]},\"pellName\":\"Ann\",\"day\":4,\"another\":[[1],[2]]}");
        Assert.Equal("Ann", back.pellName);
        Assert.Equal(4, back.day);
        // Reading does not apply the defaults of Init: pellLv stays 0 where Init gives 1, and an
        // absent array is null, not allocated. Code that uses a decoded image has to allow for
        // that.
        Assert.Equal(0, back.pellLv);
        Assert.Null(back.pellAbil);
        Assert.Null(back.memEventList);

        var pref = SaveJson.Deserialize<Pref>("{\"pf_msgSpeed\":70}");
        Assert.Null(pref.pf_keyConfigs);
        Assert.Equal(70u, pref.pf_msgSpeed);
    }

    [Fact]
    public void Written_array_lengths_are_kept()
    {
        var img = FreshImage();
        // The lengths in the file win over those Init allocates: two abilities come back as two,
        // not six, and one event as one, not ninety.
        img.s_id = new byte[20];
        img.s_id[19] = 14;
        img.pellAbil = [1, 2];
        img.memEventList = [new SaveDataManager.MemEventData(true)];
        var back = SaveJson.Deserialize<Image>(SaveJson.Serialize(img));
        Assert.Equal(20, back.s_id.Length);
        Assert.Equal(14, back.s_id[19]);
        Assert.Equal([1, 2], back.pellAbil);
        Assert.Single(back.memEventList);
        Assert.Equal(16, back.memEventList[0].childImg.Length);
    }

    /// <summary>
    /// The cases cover numbers outside 0 to 255, a fraction, wrong types, and null where a number
    /// is required. 18446744073709551616 is one more than ulong.MaxValue. The last five are an
    /// object left open, a second root value, a root that is not an object, and empty input.
    /// </summary>
    [Theory]
    [InlineData("{\"day\":256}")]
    [InlineData("{\"day\":-1}")]
    [InlineData("{\"day\":1.5}")]
    [InlineData("{\"day\":\"1\"}")]
    [InlineData("{\"day\":null}")]
    [InlineData("{\"pellName\":5}")]
    [InlineData("{\"pellAbil\":\"AAEC\"}")]
    [InlineData("{\"pellAbil\":[1,300]}")]
    [InlineData("{\"s_loveList\":[[1]]}")]
    [InlineData("{\"sce_flg\":18446744073709551616}")]
    [InlineData("{\"day\":1")]
    [InlineData("{\"day\":1} {}")]
    [InlineData("[]")]
    [InlineData("")]
    public void Json_that_does_not_fit_the_image_raises_a_format_error(string json)
        => Assert.Throws<SaveFormatException>(() => SaveJson.Deserialize<Image>(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void A_fractional_number_is_taken_for_a_float_and_an_integer_too()
    {
        var pref = SaveJson.Deserialize<Pref>("{\"pf_bgmVolume\":0.25,\"pf_seVolume\":1}");
        // 0.25 is exact in binary, so plain equality holds.
        Assert.Equal(0.25f, pref.pf_bgmVolume);
        Assert.Equal(1f, pref.pf_seVolume);
    }

    [Fact]
    public void Record_stream_has_the_exact_header_length_prefix_and_end_record()
    {
        byte[] s = BinarySerializer.Serialize("ab");
        // A 17-byte header comes first, then the type byte 0x06 at offset 17, a four-byte id at
        // 18, the length prefix at 22, the text, and the end record 0x0B. The tests below patch
        // the stream by these offsets.
        Assert.Equal(new byte[]
        {
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0x02, (byte)'a', (byte)'b', 0x0B,
        }, s);
        Assert.Equal("ab", BinarySerializer.Deserialize(s));
    }

    /// <summary>
    /// Each prefix byte carries seven bits, lowest first, and its top bit says that another
    /// follows. For 300 = 2 * 128 + 44, the first byte is 44 with the top bit set, 0xAC, and the
    /// second is 0x02. The cases sit on both sides of the step from one byte to two, and at the
    /// step to three.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void Length_prefix_is_seven_bit_encoded(int n, byte[] prefix)
    {
        byte[] s = BinarySerializer.Serialize(new string('x', n));
        Assert.Equal(prefix, s.AsSpan(22, prefix.Length).ToArray());
        // 22 bytes stand before the prefix and one end record after the text.
        Assert.Equal(22 + prefix.Length + n + 1, s.Length);
    }

    [Fact]
    public void Length_prefix_counts_utf8_bytes_of_a_non_ascii_name()
    {
        // 43 characters of three UTF-8 bytes each: 129 bytes, so the prefix takes two bytes although there are
        // fewer than 128 characters.
        string name = new string('夜', 43);
        byte[] s = BinarySerializer.Serialize(name);
        // 129 = 1 * 128 + 1, hence 0x81 then 0x01. A count of characters would give the single
        // byte 43.
        Assert.Equal(new byte[] { 0x81, 0x01 }, s.AsSpan(22, 2).ToArray());
        Assert.Equal(name, BinarySerializer.Deserialize(s));

        var img = FreshImage();
        img.pellName = "Zoë 夜の船 🚀";
        var back = SavePipeline.Decode<Image>(SavePipeline.Encode(img));
        Assert.Equal("Zoë 夜の船 🚀", back.pellName);
    }

    public static TheoryData<byte[]> BrokenStreams()
    {
        // Each entry departs from this valid stream in one way, so a rejection can be traced to
        // that one change.
        byte[] good = BinarySerializer.Serialize("hello");
        var data = new TheoryData<byte[]>();
        data.Add(good[..^1]);                                    // no end record
        data.Add([.. good, 0x00]);                               // data after the end record
        var badHeader = (byte[])good.Clone(); badHeader[5] = 0; data.Add(badHeader);
        var badId = (byte[])good.Clone(); badId[18] = 2; data.Add(badId);
        // A length of 6 over five letters takes the end record as text and leaves none to close
        // the stream.
        var longer = (byte[])good.Clone(); longer[22] = 6; data.Add(longer);   // prefix beyond the data
        // Five continuation bytes call for a sixth, while a 32-bit length needs at most five.
        byte[] sixBytePrefix = [.. good[..22], 0x80, 0x80, 0x80, 0x80, 0x80, 0x00, 0x0B];
        data.Add(sixBytePrefix);
        // Five bytes are allowed, but these hold 35 set bits, more than a 32-bit length can take.
        byte[] hugePrefix = [.. good[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0x0B];
        data.Add(hugePrefix);
        // 0xFF occurs nowhere in valid UTF-8. Prefix and end record are right here, so only strict
        // decoding of the text can reject it.
        byte[] badUtf8 = [.. good[..22], 0x01, 0xFF, 0x0B];
        data.Add(badUtf8);
        data.Add(good[..10]);
        data.Add([]);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenStreams))]
    public void Strict_reader_rejects_anything_but_the_exact_layout(byte[] stream)
        => Assert.Throws<SaveFormatException>(() => BinarySerializer.Deserialize(stream));

    [Fact]
    public void A_root_record_that_is_not_a_string_gives_no_text()
    {
        byte[] s = BinarySerializer.Serialize("hello");
        // Offset 17 is the record's type byte. Another type gives null instead of an exception, so
        // a caller must check the result.
        s[17] = 0x0C;
        Assert.Null(BinarySerializer.Deserialize(s));
    }

    [Fact]
    public void Inflating_beyond_the_cap_fails()
    {
        // Zeros pack to far less than 4096 bytes, so the cap has to apply to the inflated size and
        // not to the input.
        byte[] gz = GZipCompressor.Compress(new byte[5000]);
        Assert.Equal(5000, GZipCompressor.Decompress(gz).Length);
        Assert.Throws<SaveFormatException>(() => GZipCompressor.Decompress(gz, 4096));

        // A trailer that lies about the size is caught too.
        var lying = (byte[])gz.Clone();
        // The last four bytes of a gzip stream state the inflated size, low byte first. Here they
        // claim 16, well under the cap, although 5000 bytes come out, so the cap cannot rest on
        // that field alone.
        lying[^4] = 0x10; lying[^3] = 0; lying[^2] = 0; lying[^1] = 0;
        Assert.Throws<SaveFormatException>(() => GZipCompressor.Decompress(lying, 4096));
    }

    [Fact]
    public void A_gzip_stream_cut_short_or_with_a_second_member_fails()
    {
        byte[] gz = GZipCompressor.Compress(Encoding.UTF8.GetBytes(new string('q', 3000) + "tail"));
        // The gzip trailer is eight bytes, a checksum and the size; dropping nine also cuts into
        // the compressed data.
        Assert.Throws<SaveFormatException>(() => GZipCompressor.Decompress(gz[..^9]));
        // Gzip itself allows members to follow one another, but a save holds exactly one, so a
        // second is refused.
        Assert.Throws<SaveFormatException>(() => GZipCompressor.Decompress([.. gz, .. gz]));
        var badMagic = (byte[])gz.Clone(); badMagic[0] = 0x1E;
        Assert.Throws<SaveFormatException>(() => GZipCompressor.Decompress(badMagic));
    }

    [Fact]
    public void A_file_truncated_by_one_byte_fails_to_decrypt()
    {
        byte[] file = SavePipeline.Encode(FreshImage());
        // The cipher works in 16-byte blocks, so a whole file is a multiple of 16 and one byte
        // less cannot be decrypted.
        Assert.Equal(0, file.Length % 16);
        Assert.Throws<SaveFormatException>(() => SavePipeline.Decode<Image>(file[..^1]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(16)]
    public void A_file_with_a_byte_of_its_last_block_changed_fails(int fromEnd)
    {
        byte[] file = SavePipeline.Encode(FreshImage());
        // Runs through 1, 38, 75 and so on up to 223. None is zero, so the XOR changes the byte
        // each time. Offsets 1, 5 and 16 from the end reach the last, an inner and the first byte
        // of the final block.
        for (int flip = 1; flip < 256; flip += 37)
        {
            var bad = (byte[])file.Clone();
            bad[^fromEnd] ^= (byte)flip;
            Assert.Throws<SaveFormatException>(() => SavePipeline.Decode<Image>(bad));
        }
    }

    [Fact]
    public void A_file_written_under_another_pair_does_not_read()
    {
        // Built by hand from the stages of the pipeline, because a different password and salt are
        // needed. The text "{}" would read as an image, so the failure comes from the key alone.
        byte[] file = Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.Serialize("{}")),
            SaveCipherSettings.Create("Abcdefghi", "12345678"));
        Assert.Throws<SaveFormatException>(() => SavePipeline.Decode<Image>(file));
    }

    [Fact]
    public void Writing_the_same_image_twice_decodes_to_the_same_text()
    {
        var img = FreshImage();
        // Random values are drawn once, before both encodings, so the two texts can match. Only
        // the decoded text is compared; nothing is asked of the encrypted bytes.
        img.SetDefaultValues();
        Assert.Equal(SavePipeline.DecodeText(SavePipeline.Encode(img)), SavePipeline.DecodeText(SavePipeline.Encode(img)));
    }

    [Fact]
    public void Both_images_round_trip_through_the_whole_pipeline()
    {
        var img = FreshImage();
        img.pellName = "Ann";
        img.loop = 7;
        img.s_inside_trust[3].data[4] = 32767;
        // Marks the last element at each level, of 10, 15 and 16, as the event list below does
        // with 90 and 16. An array cut short or shifted on the way would lose the mark.
        img.s_yaku_rireki[9].array[14].data[15] = 0x90;
        img.memEventList[89].childImg[15] = 0x8001;
        img.sce_flg = ulong.MaxValue;
        string text = SaveJson.Serialize(img);
        // Comparing the serialized text checks the whole image at once, without an equality method
        // on it.
        Assert.Equal(text, SaveJson.Serialize(SavePipeline.Decode<Image>(SavePipeline.Encode(img))));

        var pref = new Pref();
        pref.Init();
        pref.usedSlot[2] = true;
        // The line breaks must survive JSON escaping, as the detail is one string of three lines.
        pref.slotParam[2].detail = "Ann\nLoop7  Lv.005\n2024/03/02 09:05";
        pref.slotParam[2].date = 13_000_000;
        pref.pf_achievements[26] = 1;
        pref.pf_seVolume = 0.3f;
        pref.pf_keyConfigs[0] = "Return";
        string ptext = SaveJson.Serialize(pref);
        var pback = SavePipeline.Decode<Pref>(SavePipeline.Encode(pref));
        Assert.Equal(ptext, SaveJson.Serialize(pback));
        // Widening a float to double loses nothing, so narrowing it again gives the same float and
        // exact equality holds.
        Assert.Equal(0.3f, pback.pf_seVolume);
    }

    [Fact]
    public void A_fresh_image_reads_back_with_its_defaults()
    {
        var back = SavePipeline.Decode<Image>(SavePipeline.Encode(FreshImage()));
        // One odd value inside a mixed table, which an array of the right length but filled evenly
        // would miss.
        Assert.Equal(253, back.yakuNum[5]);
        Assert.Equal(1024, back.s_koukai_scenario_id.Length);
        Assert.All(back.s_koukai_scenario_id, v => Assert.Equal(65535, v));
        var pref = new Pref();
        pref.Init();
        var pback = SavePipeline.Decode<Pref>(SavePipeline.Encode(pref));
        Assert.Equal(new[] { false, false, false }, pback.usedSlot);
        Assert.All(pback.slotParam, s => Assert.Equal("", s.detail));
        Assert.Equal(new int[27], pback.pf_achievements);
    }
}

public class SaveCipherSettingsTests
{
    /// <summary>
    /// The rows accept a missing or empty value. Otherwise the password must have nine characters,
    /// with a digit or an accented letter refused, and the salt eight, with an accented letter
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData("Abcdefghi", "12345678", true)]
    [InlineData("Abcdefgh", null, false)]
    [InlineData("Abcdefghij", null, false)]
    [InlineData("Abcdefgh1", null, false)]
    [InlineData("Abcdefghé", null, false)]
    [InlineData(null, "1234567", false)]
    [InlineData(null, "123456789", false)]
    [InlineData(null, "1234567é", false)]
    public void Environment_values_are_validated(string? password, string? salt, bool ok)
    {
        if (ok)
        {
            Assert.NotNull(SaveCipherSettings.FromValues(password, salt));
            return;
        }
        var e = Assert.Throws<SaveSettingsException>(() => SaveCipherSettings.FromValues(password, salt));
        // Each failing row sets just one of the two values, so the null one tells which variable
        // the message must name.
        Assert.Contains(password is null ? SaveCipherSettings.SaltVariable : SaveCipherSettings.PasswordVariable, e.Message);
        // The message may end up in a log or on screen, so it names the variable but must not
        // repeat the secret. Null and empty are skipped, since any string contains the empty one.
        if (!string.IsNullOrEmpty(password)) Assert.DoesNotContain(password, e.Message);
        if (!string.IsNullOrEmpty(salt)) Assert.DoesNotContain(salt, e.Message);
    }
}

public class SaveTextEdgeTests
{
    [Fact]
    public void A_name_with_a_broken_surrogate_still_saves()
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        // A high surrogate without its partner has no UTF-8 form. Writing puts U+FFFD in its
        // place, so an odd name costs one character and not the whole save; the record reader, by
        // contrast, refuses bad UTF-8.
        img.pellName = "Ann\uD800x";
        var back = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(SavePipeline.Encode(img));
        Assert.Equal("Ann\uFFFDx", back.pellName);
    }
}
