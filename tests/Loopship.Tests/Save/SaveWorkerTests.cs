/*
 * Exercises saving in the background: BeginSave hands the game's image to a worker, and
 * WaitForSave returns once it is written, true on success. Managers write through one
 * FaultyStorage over a temporary directory, which records file names and can hold a chosen write
 * at a gate, so a test can act while a save is in flight. The clock is a process-wide static,
 * replaced by the constructor and put back in Dispose. The remaining tests cover what the worker
 * relies on: leaving out an unchanged options file, copying an image, and encoding it with reused
 * state.
 */
using System.Reflection;
using Loopship.Core;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>Saves handed to the worker: what the frame copies, what the worker writes, and who waits for whom.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveWorkerTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly FaultyStorage _fs;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the clock as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Func<DateTime> _oldNow = Util.LocalNow;
    private DateTime _now = new(2026, 3, 4, 10, 20, 0, DateTimeKind.Local);

    public SaveWorkerTests()
    {
        _fs = new FaultyStorage(_dir.Path);
        // The lambda reads the field at each call, so assigning _now later moves the clock for
        // managers that already exist.
        Util.LocalNow = () => _now;
    }

    public void Dispose()
    {
        Util.LocalNow = _oldNow;
        _dir.Dispose();
    }

    /// <summary>
    /// Creating the slot already writes files, and those names are in _fs.Written too. Set HoldWhen
    /// only after this call, or the set-up's own writes wait at the gate.
    /// </summary>
    private SaveDataManager NewGame()
    {
        var m = SaveFixture.NewManager(_fs);
        Assert.True(m.CreateNewSlot(0));
        return m;
    }

    /// <summary>
    /// Day and state also name the snapshot, two digits each: day 2, state 4 goes to
    /// past/0204.data.
    /// </summary>
    private static void SetPoint(SaveDataManager m, int day, int state)
    {
        m.m_saveDataImage.day = (byte)day;
        m.m_saveDataImage.state = (byte)state;
    }

    [Fact]
    public void The_worker_writes_the_image_as_it_was_handed_over_not_as_the_frame_changed_it_since()
    {
        var m = NewGame();
        using var gate = new WriteGate();
        _fs.HoldWhen = name => name == SaveDataManager.AutoFileName ? gate.Event : null;
        SetPoint(m, 2, 4);
        m.m_gameData.pellName = "Ann";
        m.BeginSave(0);
        // the frame goes on playing while the worker is held
        SetPoint(m, 3, 20);
        m.m_gameData.pellName = "Bea";
        // Written into the existing array, not a new one: a hand-over that copied only the
        // reference would let the worker see the 77.
        m.m_saveDataImage.s_koukai_scenario_id[0] = 77;
        gate.Open();
        Assert.True(m.WaitForSave());

        // Decoded straight from the disk, so the manager's changed memory has no part in the
        // result.
        var read = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(File.ReadAllBytes(_dir.Full("save/slot0/auto.data")));
        Assert.Equal((2, 4, "Ann"), (read.day, read.state, read.pellName));
        Assert.NotEqual(77, read.s_koukai_scenario_id[0]);
        Assert.True(File.Exists(_dir.Full("save/slot0/past/0204.data")));
        // The snapshot's name must come from the handed-over point as well; day 3, state 20 would
        // have given 0320.data.
        Assert.False(File.Exists(_dir.Full("save/slot0/past/0320.data")));
    }

    [Fact]
    public void A_second_save_waits_for_the_first_and_both_are_written_in_order()
    {
        var m = NewGame();
        using var gate = new WriteGate();
        // Holding the first save's snapshot keeps that save unfinished until the gate opens.
        _fs.HoldWhen = name => name == "0204.data" ? gate.Event : null;
        SetPoint(m, 2, 4);
        m.BeginSave(0);
        bool second = false;
        // The second save needs a thread of its own: it has to block, and on the test's thread
        // gate.Open would then never be reached.
        var frame = new Thread(() =>
        {
            SetPoint(m, 3, 20);
            m.BeginSave(0);
            second = m.WaitForSave();
        });
        frame.Start();
        // False means the thread was still running after 300 ms. If it had ended, the failing
        // assert leaves the method and disposing the gate frees the worker.
        Assert.False(frame.Join(300), "the second save did not wait for the first");
        gate.Open();
        Assert.True(frame.Join(30_000));
        Assert.True(second);
        // The storage adds names under this same lock from whichever thread writes.
        lock (_fs.Written)
        {
            var order = _fs.Written.Where(n => n.EndsWith(".data")).ToList();
            // IndexOf gives -1 for a name that is absent, so a missing 0320.data fails here;
            // 0204.data is loaded below.
            Assert.True(order.IndexOf("0204.data") < order.IndexOf("0320.data"), string.Join(", ", order));
        }
        Assert.True(m.LoadSlot(0, "auto.data"));
        // Day 3 * 100 + state 20 = 320: auto.data holds the later save.
        Assert.Equal(320, m.m_saveDataImage.day * 100 + m.m_saveDataImage.state);
        Assert.True(m.LoadSlot(0, "past/0204.data"));
    }

    [Fact]
    public void Shutdown_waits_for_a_save_in_flight()
    {
        var m = NewGame();
        var app = new Application(new Loopship.Config.Config(), new ControllerContext(), new ResourceManager(),
            new SoundManager(), new GameLogManager(m));
        using var gate = new WriteGate();
        _fs.HoldWhen = name => name == SaveDataManager.AutoFileName ? gate.Event : null;
        SetPoint(m, 4, 20);
        m.BeginSave(0);
        // OnDestroy blocks this thread while the save is held, so another thread must open the
        // gate. The yield only makes it likelier that shutdown is waiting first; the asserts hold
        // in either order.
        var releaser = new Thread(() =>
        {
            Thread.Yield();
            gate.Open();
        });
        releaser.Start();
        app.OnDestroy();
        Assert.False(m.isSaving);
        Assert.True(File.Exists(_dir.Full("save/slot0/past/0420.data")), "the save in flight was written before shutdown ended");
        releaser.Join();
    }

    // what changes between two saves -> whether the options file is written again
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("volume", true)]
    [InlineData("minute", true)]
    [InlineData("options only, nothing", false)]
    public void The_options_file_is_written_only_when_it_changed(string change, bool written)
    {
        var m = NewGame();
        SetPoint(m, 2, 4);
        Assert.True(m.SaveData(0));
        // The new game and the first save have written the options already, so only writes beyond
        // this count matter.
        int before = _fs.Written.Count(n => n == "setting.data");
        switch (change)
        {
            case "volume": m.m_gameData.pf_bgmVolume = 0.25f; break;
            // 10:20 becomes 10:21, which changes the slot's date kept in the options, and so their
            // text.
            case "minute": _now = _now.AddMinutes(1); break;
        }
        // Both "nothing" rows pass the switch unchanged and differ here: 2 saves the options
        // alone, 0 the game as well.
        Assert.True(m.SaveData(change.StartsWith("options only") ? 2 : 0));
        Assert.Equal(before + (written ? 1 : 0), _fs.Written.Count(n => n == "setting.data"));

        // A write left out is right only if the disk already matches memory, so a new manager
        // reads the file back.
        var fresh = SaveFixture.NewManager(_fs);
        Assert.Equal(SaveLoadFailure.None, fresh.prefLoadFailure);
        Assert.Equal(m.m_prefDataImage.pf_bgmVolume, fresh.m_prefDataImage.pf_bgmVolume);
        Assert.Equal(m.m_prefDataImage.slotParam[0].date, fresh.m_prefDataImage.slotParam[0].date);
    }

    [Fact]
    public void An_options_file_removed_from_under_a_known_text_is_written_again_after_it_was_set_aside()
    {
        var m = NewGame();
        File.WriteAllBytes(_dir.Full("save/setting/setting.data"), [1, 2, 3]);
        m = SaveFixture.NewManager(_fs); // set aside as damaged, defaults written
        Assert.Equal(SaveLoadFailure.Damaged, m.prefLoadFailure);
        Assert.True(m.SaveData(2));
        // Another manager has to read the file from disk, since m would only show what it
        // remembers.
        Assert.Equal(SaveLoadFailure.None, SaveFixture.NewManager(_fs).prefLoadFailure);
    }

    /// <summary>
    /// Gives public instance fields seeded values: numbers from 1 to 199, which fit a byte and are
    /// never zero, and new arrays of 1 to 4 elements, entering records inside arrays. A field of
    /// another type, such as an enum or a single nested record, keeps its value.
    /// </summary>
    private static void Fill(object record, Random rng, int depth = 0)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Type t = f.FieldType;
            if (t == typeof(string)) f.SetValue(record, "s" + rng.Next());
            else if (t.IsPrimitive) f.SetValue(record, Convert.ChangeType(t == typeof(bool) ? rng.Next(2) == 1 : rng.Next(1, 200), t));
            else if (t.IsArray)
            {
                var et = t.GetElementType()!;
                var a = Array.CreateInstance(et, rng.Next(1, 5));
                for (int i = 0; i < a.Length; i++)
                {
                    if (et == typeof(string)) a.SetValue("a" + rng.Next(), i);
                    else if (et.IsPrimitive) a.SetValue(Convert.ChangeType(et == typeof(bool) ? rng.Next(2) == 1 : rng.Next(1, 200), et), i);
                    else
                    {
                        var r = Activator.CreateInstance(et)!;
                        Fill(r, rng, depth + 1);
                        a.SetValue(r, i);
                    }
                }
                f.SetValue(record, a);
            }
        }
    }

    public static TheoryData<Type> ImageTypes => [typeof(SaveDataManager.SaveDataFileImage), typeof(SaveDataManager.PrefDataFileImage)];

    [Theory]
    [MemberData(nameof(ImageTypes))]
    public void A_copied_image_writes_the_same_text_and_shares_no_array_with_its_source(Type imageType)
    {
        // ImageCopy<T> needs its type at compile time while the theory supplies a Type, hence the
        // reflection. A failed assert in CopyCheck arrives wrapped in a TargetInvocationException.
        var method = typeof(SaveWorkerTests).GetMethod(nameof(CopyCheck), BindingFlags.NonPublic | BindingFlags.Static)!;
        method.MakeGenericMethod(imageType).Invoke(null, null);
    }

    private static void CopyCheck<T>() where T : class, new()
    {
        var rng = new Random(5);
        var source = new T();
        Fill(source, rng);
        // into an empty record, then into one of another shape, then again into the same
        var target = new T();
        foreach (int round in new[] { 0, 1, 2 })
        {
            // Refilling gives the target its own values and array lengths, so a copy that kept a
            // longer array's tail or an old value would differ in the text.
            if (round == 1) Fill(target, rng);
            ImageCopy<T>.Into(source, target);
            Assert.Equal(SaveJson.Serialize(source), SaveJson.Serialize(target));
        }
        string copied = SaveJson.Serialize(target);
        Fill(source, new Random(6)); // new arrays and values in the source
        Scramble(source);            // and the old arrays written through
        Assert.Equal(copied, SaveJson.Serialize(target));
    }

    /// <summary>
    /// Zeroes arrays of primitives in place, keeping the array objects; arrays of strings or
    /// records are passed over.
    /// </summary>
    private static void Scramble(object record)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.GetValue(record) is Array a && a.GetType().GetElementType()!.IsPrimitive) Array.Clear(a);
    }

    [Fact]
    public void The_reused_encoder_writes_the_bytes_of_the_layered_pipeline()
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        // The last character takes several bytes in UTF-8, so byte and character counts differ.
        img.pellName = "Ann 夜";
        var encoder = new SaveEncoder();
        // One encoder serves all rounds. The return to day 3 after day 4 shows whether anything
        // left from an earlier image reaches the output.
        foreach (int day in new[] { 3, 4, 3 })
        {
            img.day = (byte)day;
            byte[] layered = Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.SerializeUtf8(SaveJson.SerializeToUtf8(img))));
            Assert.Equal(layered, encoder.Encode(img).ToArray());
        }
        // The same encoder then takes a record of another type, so its reused state must not
        // depend on the image type.
        var pref = new SaveDataManager.PrefDataFileImage();
        pref.Init();
        Assert.Equal(Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.SerializeUtf8(SaveJson.SerializeToUtf8(pref)))),
            encoder.Encode(pref).ToArray());
    }
}
