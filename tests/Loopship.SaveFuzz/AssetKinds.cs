/*
 * Damages asset files of the game (text tables, pictures, sounds, music, fonts) and reads them
 * through the game's own loaders, to show that a bad file is either loaded consistently or
 * refused. A kind's constructor reads intact base files from the pack into memory. Make then
 * derives one damaged case from the seed, the kind's name and the index, and Run writes that case
 * under the scratch folder, loads it and judges the result. Run finds its input through the
 * relative paths Make put in the case, so the names used in the two must agree. The pack itself is
 * only read, and the scratch folder lives until Dispose.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.SaveFuzz;

/// <summary>A kind over files of the pack: its sound files, a scratch pack folder, and the case's random source.</summary>
public abstract class PackKind : IFuzzKind
{
    protected readonly int Seed;
    protected readonly string Pack;
    /// <summary>
    /// Reused from case to case: Put overwrites the file of the case before when the relative name
    /// is the same, so a run must write its input before it reads anything.
    /// </summary>
    protected readonly string Scratch;

    /// <summary>
    /// Throws when no pack is found, since the damage starts from real files. GetType() gives the
    /// derived class, so the scratch folder is named after the concrete kind. The qualified
    /// SaveFuzz.Scratch is needed because the field of the same name hides the class here.
    /// </summary>
    protected PackKind(int seed)
    {
        Seed = seed;
        Pack = AssetPaths.FindAssetsDirectory() ?? throw new InvalidOperationException("no asset pack found");
        Scratch = SaveFuzz.Scratch.Make(GetType().Name);
    }

    /// <summary>
    /// Feeds the salt of the case's random source, so renaming a kind changes the cases it makes
    /// for a given seed.
    /// </summary>
    public abstract string Name { get; }
    /// <summary>
    /// Overridden as true by the picture and font kinds, the two whose constructors also call
    /// GamePaths.QuietNative.
    /// </summary>
    public virtual bool Native => false;
    /// <summary>
    /// Must depend on nothing but the index and the state set in the constructor. A draw from a
    /// random source that lives across calls would make a case impossible to build again on its
    /// own.
    /// </summary>
    public abstract KindCase Make(int index);
    /// <summary>
    /// A broken expectation is returned as Thrown with a detail text, even though no exception was
    /// raised. Changed means that reading altered the file on disk.
    /// </summary>
    public abstract (FuzzOutcome Outcome, string? Detail) Run(KindCase c);

    /// <summary>
    /// Gives a new generator for the index, so case 500 can be made without making the 499 before
    /// it. The order and number of draws belong to the case: one more rng.Next early in a Make
    /// shifts every draw after it, and old indexes then give other damage.
    /// </summary>
    protected Random Rng(int index) => new(CaseSeed.Of(Seed, index, FuzzKinds.Salt(Name)));

    /// <summary>Writes a file under the scratch pack and gives its path.</summary>
    protected string Put(string relative, byte[] bytes)
    {
        string path = Path.Combine(Scratch, relative);
        // The relative name may hold folders, such as sounds/effects/w.wav, which a new scratch
        // folder does not have yet; WriteAllBytes does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A missing file counts as different, so a loader that deleted its input is reported as having
    /// changed it.
    /// </summary>
    protected static bool Same(string path, byte[] bytes) => File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);

    public virtual void Dispose() => SaveFuzz.Scratch.Remove(Scratch);
}

/// <summary>
/// The text tables (text/*.json) as the game loads them (<see cref="TextTableLoader.LoadInto(TextTableBase, IAssetSource, List{string})"/>
/// through the pack's asset source), every row then read as the lookups read it, and the file's characters taken as
/// the window's font start takes them (<see cref="FontCoverage.AddTableCharacters"/>).
/// </summary>
public sealed class TextKind : PackKind
{
    /// <summary>
    /// Holds the intact bytes of the tables with the class that loads them. Damage is done on
    /// copies, or a later case would start from an already damaged table.
    /// </summary>
    private readonly (string Name, Type Table, byte[] Bytes)[] _tables;

    public TextKind(int seed) : base(seed)
    {
        // A table file is matched to its class by bare class name, without namespace. ToDictionary
        // throws if two concrete table classes share a name, which stops the run at construction.
        var types = typeof(TextTableBase).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(TextTableBase)) && !t.IsAbstract)
            .ToDictionary(t => t.Name);
        // Directory.GetFiles promises no order, and Make picks tables by position, so the ordinal
        // sort is what lets an index mean the same table on another machine. A file with no class
        // of its name is left out.
        _tables = Directory.GetFiles(Path.Combine(Pack, "text"), "*.json").Order(StringComparer.Ordinal)
            .Where(f => types.ContainsKey(Path.GetFileNameWithoutExtension(f)))
            .Select(f => (Path.GetFileNameWithoutExtension(f), types[Path.GetFileNameWithoutExtension(f)], File.ReadAllBytes(f))).ToArray();
    }

    public override string Name => "text";

    public override KindCase Make(int index)
    {
        // A quarter of the cases draw from the whole list and the rest from the eight shortest
        // files. ElementAt throws if fewer than eight tables were found. OrderBy is stable, so
        // tables of equal length keep their ordinal order and the pick stays repeatable.
        var rng = Rng(index);
        // The small tables most of the time: the large ones cost a parse each.
        var (name, _, bytes) = rng.Next(4) == 0 ? _tables[rng.Next(_tables.Length)] : _tables.OrderBy(t => t.Bytes.Length).ElementAt(rng.Next(8));
        string layer, what;
        byte[] b;
        // The layer comes from the index and not from the generator, so four consecutive indexes
        // cover all four layers.
        switch (index % 4)
        {
            case 0: layer = "raw bytes"; (what, b) = Damage.Bytes(rng, bytes); break;
            case 1: layer = "bad text"; (what, b) = SaveFuzzer.BadJsonText(rng, bytes); break;
            case 2: layer = "bad tree"; (what, b) = BadTree(rng, bytes); break;
            default: layer = "encoding"; (what, b) = BadEncoding(rng, bytes); break;
        }
        return new KindCase(index, layer, name + ": " + what, [("text/" + name + ".json", b)]);
    }

    /// <summary>
    /// Damages the parsed tree and writes it out again, so the loader gets past JSON syntax and
    /// meets values of an unexpected shape. It relies on the base table having a "sheets" array
    /// with at least one sheet in it.
    /// </summary>
    private static (string, byte[]) BadTree(Random rng, byte[] json)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        var sheets = root["sheets"]!.AsArray();
        var sheet = sheets[rng.Next(sheets.Count)]!.AsObject();
        var list = sheet["list"]!.AsArray();
        // Stays null when the drawn sheet has no rows. Cases 3 to 7 are guarded for that, and a
        // failed guard falls to the default branch, so such a draw still yields damage.
        JsonObject? row = list.Count > 0 ? list[rng.Next(list.Count)]!.AsObject() : null;
        // Builds a new node per call, because a JsonNode can have only one parent and assigning a
        // shared one twice throws. The C# null is written out as a JSON null.
        JsonNode? Odd() => rng.Next(6) switch
        {
            0 => JsonValue.Create(7), 1 => JsonValue.Create("x"), 2 => null, 3 => new JsonObject(), 4 => new JsonArray(), _ => JsonValue.Create(true),
        };
        string what;
        switch (rng.Next(11))
        {
            case 0: root["sheets"] = Odd(); what = "\"sheets\" of the wrong kind"; break;
            case 1: sheets[rng.Next(sheets.Count)] = Odd(); what = "a sheet of the wrong kind"; break;
            case 2: sheet["list"] = Odd(); what = "a sheet's list of the wrong kind"; break;
            case 3 when row is not null: list[rng.Next(list.Count)] = Odd(); what = "a row of the wrong kind"; break;
            case 4 when row is not null: row["text"] = Odd(); what = "a row's texts of the wrong kind"; break;
            case 5 when row is not null && row["text"] is JsonArray t && t.Count > 0:
                t[rng.Next(t.Count)] = Odd(); what = "a cell of the wrong kind"; break;
            case 6 when row is not null:
            {
                // The cell count is 0, 1, 10 to 1009, or 20,000 to 99,999: an empty row, one with
                // too few cells for three languages, and two sizes far above that. With nesting
                // on, the cells at odd positions become arrays of one number.
                int n = rng.Next(4) switch { 0 => 0, 1 => 1, 2 => 10 + rng.Next(1000), _ => 20_000 + rng.Next(80_000) };
                bool nested = rng.Next(2) == 0;
                var t = new JsonArray();
                for (int i = 0; i < n; i++) t.Add(nested && i % 2 == 1 ? new JsonArray(i) : JsonValue.Create("c" + i));
                row["text"] = t;
                what = $"a row of {n} cells{(nested ? ", every other one an array" : "")}";
                break;
            }
            case 7 when row is not null:
            {
                // One of three texts: 200,000 to 499,999 copies of one wide character, a mix of
                // control and invisible characters with backslash sequences, or text with
                // surrogate halves that have no partner. If the row has no usable cell array, a
                // new one with the text in three cells is made.
                var s = rng.Next(3) switch
                {
                    0 => new string('長', 200_000 + rng.Next(300_000)),
                    1 => "\u0000\u0001\u001f\u007f\u200b\ufeff\ufffe|" + "\\n\\\"",
                    _ => "a\ud800b" + "|1|2" + "\udfff",
                };
                if (row["text"] is JsonArray t && t.Count > 0) t[rng.Next(t.Count)] = s;
                else row["text"] = new JsonArray(s, s, s);
                what = $"a cell of {s.Length} odd characters";
                break;
            }
            case 8:
            {
                JsonNode deep = new JsonArray();
                // Wraps an empty array 5 to 44 times. At most that is 45 arrays, inside the five
                // levels of root, sheets, sheet, list and row, so 50 levels in all, which stays
                // under the 64 that System.Text.Json accepts by default.
                int depth = 5 + rng.Next(40);
                for (int i = 0; i < depth; i++) deep = new JsonArray(deep);
                if (row is not null) row["text"] = deep; else sheet["list"] = deep;
                what = $"nested {depth} deep";
                break;
            }
            case 9:
            {
                // Gives 1, 50,001 or 100,001 extra rows. They are well formed, with three texts
                // each, so what is tried here is the number of rows and not their shape.
                int n = 1 + rng.Next(3) * 50_000;
                for (int i = 0; i < n; i++) list.Add(new JsonObject { ["text"] = new JsonArray("j", "e", "z") });
                what = $"{n} rows added";
                break;
            }
            default:
                // Also reached when a guarded case above did not apply, for example when a row was
                // to be replaced in an empty list.
                if (rng.Next(2) == 0) { root.Remove("sheets"); what = "no sheets"; }
                else { sheet["name"] = Odd(); what = "a sheet's name of the wrong kind"; }
                break;
        }
        return (what, Encoding.UTF8.GetBytes(root.ToJsonString()));
    }

    /// <summary>
    /// Keeps the table's content and spoils only how it is stored as bytes, apart from the last
    /// choice, which returns an empty file.
    /// </summary>
    private static (string, byte[]) BadEncoding(Random rng, byte[] json)
    {
        switch (rng.Next(5))
        {
            case 0: return ("with a byte-order mark", [0xEF, 0xBB, 0xBF, .. json]);
            // GetBytes does not write a byte-order mark, so the preamble is put in front by hand;
            // with it a reader can tell that the text is UTF-16.
            case 1: return ("as UTF-16", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(json))).ToArray());
            case 2:
            {
                var b = (byte[])json.Clone();
                int k = 1 + rng.Next(6);
                // 0x80 can only continue a character; 0xC0, 0xC1, 0xF5 and 0xFF occur nowhere in
                // UTF-8; 0xE0 and 0xED start one but restrict the byte that follows. Two draws may
                // hit the same position, so k is the most bytes that change.
                byte[] bad = [0x80, 0xC0, 0xC1, 0xF5, 0xFF, 0xED, 0xE0];
                for (int i = 0; i < k; i++) b[rng.Next(b.Length)] = bad[rng.Next(bad.Length)];
                return ($"{k} bytes that are not UTF-8", b);
            }
            // The cut is made by bytes, not characters: a file of 10 bytes becomes 5, the NUL,
            // then 5. In text outside ASCII the NUL can therefore also split a character.
            case 3: return ("a NUL inside", [.. json[..(json.Length / 2)], 0, .. json[(json.Length / 2)..]]);
            default: return ("empty", []);
        }
    }

    public override (FuzzOutcome, string?) Run(KindCase c)
    {
        var (file, bytes) = c.Files[0];
        string path = Put(file, bytes);
        // The class is found by the file name Make wrote into the case; First throws if no table
        // matches. A new instance per run keeps rows of an earlier case out of this one.
        var table = (TextTableBase)Activator.CreateInstance(_tables.First(t => "text/" + t.Name + ".json" == file).Table)!;
        var errors = new List<string>();
        bool read = TextTableLoader.LoadInto(table, new FileAssetSource(Scratch), errors);
        // A refusal has to leave at least one line in errors. The row walk that follows runs after
        // a refusal too, so whatever the loader left in the table must still be readable through
        // the lookups.
        if (!read && errors.Count == 0) return (FuzzOutcome.Thrown, "refused without a line saying so");
        // Every row as the lookups read it, in each language.
        for (int s = 0; s < table.sheets.Count; s++)
            for (int r = 0; r < table.sheets[s].list.Count; r++)
                for (int lang = 0; lang < 3; lang++)
                {
                    string text = table.GetRaw(s, r, lang) is { } raw ? Loopship.Core.ResourceManager.RemoveMetaString(raw) : table.Placeholder(s, r);
                    Loopship.Core.ResourceManager.SplitFaceTag(text, out _);
                }
        // The font start's read of the file's characters, for an English start and for every column.
        var seen = new HashSet<int>();
        // ReadAllText follows a byte-order mark if there is one, so the UTF-16 case is decoded as
        // UTF-16 despite the encoding passed in. Bytes that are not valid become replacement
        // characters and do not throw.
        string asText = File.ReadAllText(path, Encoding.UTF8);
        FontCoverage.AddTableCharacters(asText, 1, seen);
        FontCoverage.AddTableCharacters(asText, -1, seen);
        // Checked after both readers are done, so a write by either of them is caught.
        if (!Same(path, bytes)) return (FuzzOutcome.Changed, "the load changed the table file");
        return (read ? FuzzOutcome.Loaded : FuzzOutcome.Refused, null);
    }
}

/// <summary>PNG as the pack's asset source reads it with the window host's decoder: its header size, the read ahead by
/// the managed reader, and the read on the frame thread (the managed reader, then Raylib for what it leaves).</summary>
public sealed class PictureKind : PackKind
{
    /// <summary>
    /// Pictures from the pack followed by the made ones. Make picks by position, so the order has
    /// to be the same from run to run.
    /// </summary>
    private readonly (string Name, byte[] Bytes)[] _bases;

    public PictureKind(int seed) : base(seed)
    {
        GamePaths.QuietNative();
        // Takes the six shortest pictures under 6000 bytes, which keeps decoding and rebuilding
        // cheap. Sorting by length and then by ordinal name makes the choice independent of the
        // order in which the folder is listed.
        var pack = Directory.GetFiles(Path.Combine(Pack, "textures"), "*.png", SearchOption.AllDirectories)
            .Select(f => new FileInfo(f)).Where(f => f.Length < 6000).OrderBy(f => f.Length).ThenBy(f => f.Name, StringComparer.Ordinal).Take(6)
            .Select(f => (f.Name, File.ReadAllBytes(f.FullName)));
        _bases = [.. pack, .. Png.Layouts()];
    }

    public override string Name => "picture";
    public override bool Native => true;

    public override KindCase Make(int index)
    {
        var rng = Rng(index);
        var (name, png) = _bases[rng.Next(_bases.Length)];
        string layer, what;
        byte[] b;
        // Chunks copies the bodies out of the file, so the branches below may edit them in place
        // without spoiling the base picture for later cases.
        var chunks = Png.Chunks(png);
        switch (index % 5)
        {
            case 0: layer = "raw bytes"; (what, b) = Damage.Bytes(rng, png); break;
            case 1:
            {
                layer = "header";
                // This is the array inside the chunk, so writing to it changes what Build puts
                // out. Build also computes the checksum anew, which lets the changed field reach
                // the header checks and not fail earlier on its CRC.
                var ihdr = chunks[0].Body;
                int field = rng.Next(7);
                // Sides of zero, on both sides of 4096 and 16384, and around the sign bit:
                // 0x80000000 and above turn negative when taken as a signed int.
                uint[] sides = [0, 1, 2, 4096, 4097, 16384, 16385, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 3000, 6000];
                switch (field)
                {
                    case 0: BinaryPrimitives.WriteUInt32BigEndian(ihdr, sides[rng.Next(sides.Length)]); break;
                    case 1: BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), sides[rng.Next(sides.Length)]); break;
                    case 2: ihdr[8] = (byte)(rng.Next(3) == 0 ? rng.Next(256) : new[] { 0, 1, 2, 3, 4, 5, 7, 8, 9, 16, 32 }[rng.Next(11)]); break;
                    case 3: ihdr[9] = (byte)(rng.Next(3) == 0 ? rng.Next(256) : rng.Next(8)); break;
                    // Fields 4, 5 and 6 land on header bytes 10, 11 and 12. The value is 0, 1 or
                    // 2, so a legal value is among the draws.
                    default: ihdr[6 + field] = (byte)rng.Next(3); break; // compression, filter set, interlace
                }
                what = $"header field {field} changed";
                b = Png.Build(chunks);
                break;
            }
            case 2:
            {
                layer = "chunks";
                int op = rng.Next(6);
                int i = rng.Next(chunks.Count);
                switch (op)
                {
                    case 0: chunks.RemoveAt(i); what = $"chunk {i} removed"; break;
                    case 1: chunks.Insert(i, chunks[rng.Next(chunks.Count)] with { }); what = $"a chunk copied to {i}"; break;
                    case 2:
                    {
                        int j = rng.Next(chunks.Count);
                        (chunks[i], chunks[j]) = (chunks[j], chunks[i]);
                        what = $"chunks {i} and {j} swapped";
                        break;
                    }
                    case 3:
                        what = chunks[i].Type + " body: " + Damage.InPlace(rng, chunks[i].Body, 0, chunks[i].Body.Length);
                        break;
                    case 4:
                    {
                        string[] types = ["PLTE", "tRNS", "IDAT", "IEND", "IHDR", "zzZZ", "ZZZZ", "acTL", "gAMA"];
                        string t = types[rng.Next(types.Length)];
                        // The position runs from 1 to Count - 1, so the new chunk comes after the
                        // first and before the last. A quarter of the bodies have 769 bytes, one
                        // more than a full palette of 256 colours at 3 bytes; the rest have 0 to
                        // 39.
                        chunks.Insert(1 + rng.Next(chunks.Count - 1), new Png.Chunk(t, RandomBytes(rng, rng.Next(4) == 0 ? 769 : rng.Next(40))));
                        what = $"a {t} chunk inserted";
                        break;
                    }
                    default:
                    {
                        // A chunk's length field that is not its length (its CRC kept where it was).
                        var built = Png.Build(chunks);
                        // The picture has to be built before this damage, since Build writes the
                        // true length into the field. For the same reason the case is returned
                        // here: the Build after the switch would undo it.
                        int at = Png.ChunkOffset(built, i);
                        uint[] lengths = [0, 1, 13, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, (uint)built.Length];
                        // Half the time a fixed edge value, otherwise the true length moved by -4
                        // to +4, so that the next chunk is looked for a few bytes off.
                        uint len = rng.Next(2) == 0 ? lengths[rng.Next(lengths.Length)] : (uint)(BinaryPrimitives.ReadUInt32BigEndian(built.AsSpan(at)) + rng.Next(-4, 5));
                        BinaryPrimitives.WriteUInt32BigEndian(built.AsSpan(at), len);
                        return new KindCase(index, layer, $"{name}: chunk {i}'s length made {len}", [("textures/p.png", built)]);
                    }
                }
                b = Png.Build(chunks);
                break;
            }
            case 3:
            {
                layer = "image data";
                var (w, h, depth, colour) = Png.Header(chunks);
                // Inflates the base picture's rows, which are still intact at this point. Damage
                // to the rows is compressed again below and arrives inside a valid zlib stream, so
                // it reaches the code that handles rows and not just the inflater.
                byte[] raw = Png.Inflate(chunks);
                int op = rng.Next(6);
                switch (op)
                {
                    case 0: raw = raw[..rng.Next(raw.Length + 1)]; what = $"rows cut to {raw.Length} bytes"; break;
                    case 1: raw = [.. raw, .. RandomBytes(rng, 1 + rng.Next(5000))]; what = "rows with more after them"; break;
                    case 2:
                    {
                        // Finds the filter byte that leads each row of a picture without
                        // interlacing. For 13×9 in 8-bit RGB a row is 1 + 39 = 40 bytes and the
                        // data 360, so 360 / 9 = 40 and the filters sit at 0, 40, 80 and so on.
                        // PNG defines filters 0 to 4, while any byte value may be written here.
                        // Both Max calls keep zero out of the division and the step.
                        int stride = Math.Max(1, raw.Length / Math.Max(1, h));
                        for (int y = 0; y < h && y * stride < raw.Length; y++) if (rng.Next(3) == 0) raw[y * stride] = (byte)rng.Next(256);
                        what = "row filters changed";
                        break;
                    }
                    case 3: what = "pixels: " + Damage.InPlace(rng, raw, 0, raw.Length); break;
                    case 4:
                        // 64 MiB or 1 MiB of zeros, which compress to a tiny fraction of that. The
                        // header still names the small base picture, so the stream gives far more
                        // data than the picture needs.
                        raw = new byte[rng.Next(2) == 0 ? 64 << 20 : 1 << 20];
                        what = $"{raw.Length} bytes of zero rows (a stream that inflates far)";
                        break;
                    default:
                    {
                        // Here the damage comes after compression, so the zlib stream itself is
                        // broken. It returns at once because the shared ending below would
                        // compress the rows afresh and lose the damage.
                        var z = Png.Deflate(raw);
                        what = "compressed data: " + Damage.InPlace(rng, z, 0, z.Length);
                        chunks.RemoveAll(ch => ch.Type == "IDAT");
                        chunks.Insert(chunks.Count - 1, new Png.Chunk("IDAT", z));
                        return new KindCase(index, layer, $"{name} ({w}×{h}, {depth}/{colour}): {what}", [("textures/p.png", Png.Build(chunks))]);
                    }
                }
                chunks.RemoveAll(ch => ch.Type == "IDAT");
                // Count - 1 puts the data in front of the closing IEND chunk. A picture whose data
                // was split over several IDAT chunks comes out with one.
                chunks.Insert(chunks.Count - 1, new Png.Chunk("IDAT", Png.Deflate(raw)));
                b = Png.Build(chunks);
                what = $"({w}×{h}, {depth}/{colour}) " + what;
                break;
            }
            default:
            {
                layer = "palette";
                var (_, _, _, colour) = Png.Header(chunks);
                // A full palette is 768 bytes. The list also has lengths that are no multiple of
                // 3, an empty palette and ones past the full size.
                int n = new[] { 0, 1, 2, 3, 255, 767, 768, 769, 1024 }[rng.Next(9)];
                chunks.RemoveAll(ch => ch.Type is "PLTE" or "tRNS");
                chunks.Insert(1, new Png.Chunk("PLTE", RandomBytes(rng, n)));
                what = $"a palette of {n} bytes";
                if (rng.Next(2) == 0)
                {
                    int t = new[] { 0, 1, 2, 6, 255, 256, 300 }[rng.Next(7)];
                    // Index 2 is right behind the new palette; PNG wants tRNS after PLTE and
                    // before the image data. The lengths go up to 300, more than the 256 entries a
                    // palette can have.
                    chunks.Insert(2, new Png.Chunk("tRNS", RandomBytes(rng, t)));
                    what += $", a transparency of {t}";
                }
                // Turns the header into a palette picture of 1, 2, 4 or 8 bits and leaves the
                // image data as it was, so the row size the header implies may no longer match the
                // data. The colour type in the label was read earlier and is the one before this
                // change.
                if (rng.Next(3) == 0) { chunks[0].Body[9] = 3; chunks[0].Body[8] = (byte)new[] { 1, 2, 4, 8 }[rng.Next(4)]; what += ", made a palette picture"; }
                what += $" (colour type {colour})";
                b = Png.Build(chunks);
                break;
            }
        }
        return new KindCase(index, layer, name + ": " + what, [("textures/p.png", b)]);
    }

    private static byte[] RandomBytes(Random rng, int n)
    {
        var b = new byte[n];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>
    /// Loads the same file by two routes and requires the same answer from both: either both
    /// refuse, or both give the same size and pixels. Different results from the two count as a
    /// failure even if neither throws.
    /// </summary>
    public override (FuzzOutcome, string?) Run(KindCase c)
    {
        var (file, bytes) = c.Files[0];
        string path = Put(file, bytes);
        var warnings = new List<string>();
        // Read ahead by the managed reader, then taken on the frame thread with the host's decoder behind it.
        var ahead = new FileAssetSource(Scratch) { ImageDecoder = GamePaths.DecodePicture, DecodeAhead = true, Warn = warnings.Add };
        // Asked before any decoding. A size that cannot be told is accepted, but one that is given
        // must match the decoded picture further down.
        bool sized = ahead.TryGetTextureSize("p", out int w, out int h);
        ahead.ReadAhead("p");
        var first = ahead.LoadTexture("p");
        // Read on the frame thread alone.
        var plain = new FileAssetSource(Scratch) { ImageDecoder = GamePaths.DecodePicture, Warn = warnings.Add };
        var second = plain.LoadTexture("p");
        if (!Same(path, bytes)) return (FuzzOutcome.Changed, "the read changed the picture file");
        if ((first is null) != (second is null)) return (FuzzOutcome.Thrown, "the read ahead and the frame thread's read disagree");
        // Past the comparison above both are null or both are not, so checking the first is
        // enough, and second can be used below without its own check.
        if (first is null) return (FuzzOutcome.Refused, null);
        if (first.Width != second!.Width || first.Height != second.Height || !first.Rgba.AsSpan().SequenceEqual(second.Rgba))
            return (FuzzOutcome.Thrown, $"the read ahead gives {first.Width}×{first.Height}, the frame thread's {second.Width}×{second.Height} or other pixels");
        if (sized && (w != first.Width || h != first.Height))
            return (FuzzOutcome.Thrown, $"the size read from the header, {w}×{h}, is not the picture's {first.Width}×{first.Height}");
        // The cast comes before the multiplication because two int sides can overflow: 65536 ×
        // 65536 is 4,294,967,296, which wraps to 0 in 32 bits and would pass the limit.
        if ((long)first.Width * first.Height > PngDecoder.MaxPixels)
            return (FuzzOutcome.Thrown, $"a picture of {first.Width}×{first.Height} pixels was read, past the limit");
        return (FuzzOutcome.Loaded, null);
    }
}

/// <summary>PNG chunks, and well-formed pictures in every layout the format has.</summary>
public static class Png
{
    /// <summary>
    /// Holds neither length nor CRC; Build derives both, so an edited body gives a consistent
    /// chunk. The body is a mutable array, and a copy made by "with" shares it with its source.
    /// </summary>
    public sealed record Chunk(string Type, byte[] Body)
    {
        public Chunk Copy() => new(Type, (byte[])Body.Clone());
    }

    /// <summary>
    /// The CRC-32 table that PNG uses, one entry for each byte value, made by eight shift steps.
    /// Entry 128, for example, is shifted seven times down to 1, and the eighth step finds the low
    /// bit set and gives 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Covers the type and the body but not the length, as PNG lays down. The register starts with
    /// all bits set and is inverted at the end; the empty IEND chunk gives 0xAE426082.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte x in type) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (byte x in body) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Splits a well-formed picture. Reading starts after the 8 signature bytes, and a chunk takes
    /// 12 bytes besides its body: length, type and CRC. With a 13-byte IHDR body the second chunk
    /// starts at 8 + 12 + 13 = 33. The CRC is skipped unchecked, and a length that runs past the
    /// end throws, so this is for base pictures and not for damaged ones.
    /// </summary>
    public static List<Chunk> Chunks(byte[] png)
    {
        var list = new List<Chunk>();
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            int len = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            list.Add(new Chunk(Encoding.ASCII.GetString(png, pos + 4, 4), png.AsSpan(pos + 8, len).ToArray()));
            pos += 12 + len;
        }
        return list;
    }

    /// <summary>
    /// Writes the signature and then the chunks in the order given, without checking that order or
    /// the types. That lets the callers build pictures that break the format's rules while lengths
    /// and CRCs are right.
    /// </summary>
    public static byte[] Build(IEnumerable<Chunk> chunks)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> four = stackalloc byte[4];
        foreach (var ch in chunks)
        {
            var type = Encoding.ASCII.GetBytes(ch.Type);
            BinaryPrimitives.WriteUInt32BigEndian(four, (uint)ch.Body.Length); ms.Write(four);
            ms.Write(type); ms.Write(ch.Body);
            BinaryPrimitives.WriteUInt32BigEndian(four, Crc(type, ch.Body)); ms.Write(four);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Gives the offset of a chunk's length field by walking the lengths before it, so those must
    /// still be true. Index 0 gives 8, and index 1 gives 33 after a 13-byte IHDR. The result is
    /// capped so that four bytes can still be written there.
    /// </summary>
    public static int ChunkOffset(byte[] png, int index)
    {
        int pos = 8;
        for (int i = 0; i < index && pos + 12 <= png.Length; i++) pos += 12 + (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
        return Math.Min(pos, png.Length - 4);
    }

    /// <summary>
    /// Takes the first chunk to be IHDR with at least 10 bytes of body, so it must be called before
    /// chunks are removed or moved.
    /// </summary>
    public static (int W, int H, int Depth, int Colour) Header(List<Chunk> chunks)
    {
        var b = chunks[0].Body;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(b), (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4)), b[8], b[9]);
    }

    public static byte[] Inflate(List<Chunk> chunks)
    {
        // One zlib stream may be spread over several IDAT chunks, split anywhere, so the bodies
        // are joined before inflating.
        var z = chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Body).ToArray();
        using var s = new ZLibStream(new MemoryStream(z), CompressionMode.Decompress);
        var o = new MemoryStream();
        s.CopyTo(o);
        return o.ToArray();
    }

    public static byte[] Deflate(byte[] raw)
    {
        var o = new MemoryStream();
        // The stream has to be disposed before ToArray, because the last compressed block and the
        // zlib checksum are written only then.
        using (var s = new ZLibStream(o, CompressionLevel.Fastest, leaveOpen: true)) s.Write(raw);
        return o.ToArray();
    }

    /// <summary>A small picture in each layout: the managed reader's (8 and 16 bits, grey, RGB, palette) and the rest,
    /// which the window host's decoder is left with (bits below 8, interlaced, a keyed transparent colour).</summary>
    public static IEnumerable<(string, byte[])> Layouts()
    {
        (int Depth, int Colour, int Interlace, bool Key)[] layouts =
        [
            (8, 0, 0, false), (8, 2, 0, false), (8, 3, 0, false), (8, 4, 0, false), (8, 6, 0, false), (16, 0, 0, false), (16, 2, 0, false),
            (16, 4, 0, false), (16, 6, 0, false), (1, 0, 0, false), (2, 3, 0, false), (4, 3, 0, false), (8, 6, 1, false), (8, 2, 0, true), (8, 0, 1, true),
        ];
        // The fixed seed makes the same pictures in each run. The layouts draw from this one
        // generator in turn, so a layout added in the middle changes the bytes of those after it.
        var rng = new Random(11);
        foreach (var (depth, colour, interlace, key) in layouts)
        {
            // An odd width makes rows below 8 bits end inside a byte: 13 pixels of 1 bit take 2
            // bytes, the second one only partly used.
            int w = 13, h = 9;
            int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
            int rowBytes = (w * channels * depth + 7) / 8;
            var chunks = new List<Chunk>();
            var ihdr = new byte[13];
            BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
            BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
            ihdr[8] = (byte)depth; ihdr[9] = (byte)colour; ihdr[12] = (byte)interlace;
            chunks.Add(new Chunk("IHDR", ihdr));
            if (colour == 3)
            {
                // Three bytes for each index the depth can express: 12 bytes at 2 bits, 768 at 8
                // bits. The tRNS chunk makes entry 0 clear and entry 1 half clear; entries it does
                // not list are opaque.
                var pal = new byte[3 * (1 << depth)];
                rng.NextBytes(pal);
                chunks.Add(new Chunk("PLTE", pal));
                chunks.Add(new Chunk("tRNS", [0, 128]));
            }
            // Names one colour as transparent, with two bytes per sample whatever the depth: red
            // 1, green 2, blue 3 for RGB, or grey 7.
            if (key) chunks.Add(new Chunk("tRNS", colour == 2 ? [0, 1, 0, 2, 0, 3] : [0, 7]));
            var raw = new MemoryStream();
            // Interlaced pictures as seven passes of whole rows: the rows of each pass, a filter byte before each.
            var passes = interlace == 1
                ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
                : new[] { (0, 0, 1, 1) };
            foreach (var (x0, y0, dx, dy) in passes)
            {
                // Rounds up the number of columns and rows a pass covers. The pass starting at
                // column 4 with steps of 8 has (13 - 4 + 7) / 8 = 2 columns. The single pass of a
                // plain picture has start 0 and step 1 and gives the full 13×9. A pass with no
                // pixels writes nothing, not even filter bytes.
                int pw = (w - x0 + dx - 1) / dx, ph = (h - y0 + dy - 1) / dy;
                if (pw <= 0 || ph <= 0) continue;
                int bytes = (pw * channels * depth + 7) / 8;
                for (int y = 0; y < ph; y++)
                {
                    // Draws from 0 to 4, the filters PNG defines, so the random rows still form a
                    // valid picture.
                    raw.WriteByte((byte)rng.Next(5));
                    var row = new byte[bytes];
                    rng.NextBytes(row);
                    if (colour == 3 && depth == 8) for (int i = 0; i < row.Length; i++) row[i] &= 1;
                    raw.Write(row);
                }
            }
            _ = rowBytes;
            chunks.Add(new Chunk("IDAT", Deflate(raw.ToArray())));
            chunks.Add(new Chunk("IEND", []));
            yield return ($"made {depth}-bit colour type {colour}{(interlace == 1 ? " interlaced" : "")}{(key ? " keyed" : "")}", Build(chunks));
        }
    }
}

/// <summary>WAV sound effects as the pack's asset source reads them, and the file the desktop's audio hands Raylib made
/// from what was read (<see cref="FileAssetSource.WriteWav"/>), read back.</summary>
public sealed class WavKind : PackKind
{
    private readonly (string Name, byte[] Bytes)[] _bases;

    public WavKind(int seed) : base(seed)
    {
        // The four shortest sounds of the pack, sorted so that the pick does not depend on the
        // order in which folders are listed.
        var pack = Directory.GetFiles(Path.Combine(Pack, "sounds"), "*.wav", SearchOption.AllDirectories)
            .Select(f => new FileInfo(f)).OrderBy(f => f.Length).ThenBy(f => f.Name, StringComparer.Ordinal).Take(4)
            .Select(f => (f.Name, File.ReadAllBytes(f.FullName)));
        // The made files add 8-bit stereo, 16-bit mono and the extensible format tag 0xFFFE, the
        // last with a plain 16-byte fmt chunk that lacks the extension fields.
        _bases = [.. pack, ("made 8-bit stereo", Wav(8, 2, 22050, 301)), ("made 16-bit mono", Wav(16, 1, 44100, 300)), ("made extensible", Wav(16, 2, 48000, 200, 0xFFFE))];
    }

    /// <summary>
    /// Writes the 44-byte header and random samples. RIFF chunks are padded to an even size: three
    /// frames of 8-bit mono give a data size of 3 but a file of 48 bytes and a RIFF size of 40. The
    /// samples are seeded from bits and channels, so the file is the same in each run.
    /// </summary>
    private static byte[] Wav(int bits, int channels, int rate, int frames, int format = 1)
    {
        int data = frames * channels * bits / 8;
        var b = new byte[44 + data + (data & 1)];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(b.Length - 8));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)data);
        new Random(bits * 7 + channels).NextBytes(b.AsSpan(44, data));
        return b;
    }

    public override string Name => "wav";

    /// <summary>
    /// Values to put into header fields. A two-byte field keeps just the low 16 bits, so 0x10000
    /// becomes 0 and 384,001 becomes 56,321; the case label shows the value after that cut.
    /// </summary>
    private static readonly uint[] Edges = [0, 1, 2, 3, 7, 8, 15, 16, 17, 24, 32, 0x7FFF, 0xFFFF, 0x10000, 384_000, 384_001, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF];

    public override KindCase Make(int index)
    {
        var rng = Rng(index);
        var (name, wav) = _bases[rng.Next(_bases.Length)];
        byte[] b = (byte[])wav.Clone();
        string layer, what;
        switch (index % 3)
        {
            case 0: layer = "raw bytes"; (what, b) = Damage.Bytes(rng, wav); break;
            case 1:
            {
                layer = "fields";
                // The fields of the first chunks: sizes, format, channels, rate, byte rate, block, bits.
                (string, int, int)[] fields = [("RIFF size", 4, 4), ("fmt size", 16, 4), ("format", 20, 2), ("channels", 22, 2), ("rate", 24, 4),
                    ("byte rate", 28, 4), ("block", 32, 2), ("bits", 34, 2), ("data size", 40, 4)];
                var parts = new List<string>();
                int n = 1 + rng.Next(3);
                for (int k = 0; k < n; k++)
                {
                    var (f, at, size) = fields[rng.Next(fields.Length)];
                    uint v = Edges[rng.Next(Edges.Length)];
                    // Leaves out a field that would run past the end of a short file, and keeps it
                    // out of the label. The offsets are those of a file with fmt right after the
                    // RIFF header and data at 36. The same field can be drawn twice, and then the
                    // later value stands.
                    if (at + size > b.Length) continue;
                    if (size == 2) BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), (ushort)v);
                    else BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), v);
                    parts.Add($"{f} = {(size == 2 ? (ushort)v : v)}");
                }
                what = string.Join(", ", parts);
                break;
            }
            default:
            {
                layer = "chunks";
                // Declares 5 bytes and has 5, without the pad byte RIFF asks for after an odd
                // size. Put in at offset 12, these 13 bytes make the fmt chunk start at 25.
                byte[] junk = [(byte)'L', (byte)'I', (byte)'S', (byte)'T', 5, 0, 0, 0, 1, 2, 3, 4, 5];
                switch (rng.Next(5))
                {
                    case 0: b = [.. b[..12], .. junk, .. b[12..]]; what = "an odd-sized chunk before fmt"; break;
                    // Bytes 0 to 11 are the RIFF header, 12 to 35 the fmt chunk and the rest
                    // starts with data. These branches move or drop whole blocks along those
                    // borders and leave the RIFF size as it was.
                    case 1: b = [.. b[..12], .. b[36..], .. b[12..36]]; what = "data before fmt"; break;
                    case 2: b = [.. b[..12], .. b[36..]]; what = "no fmt chunk"; break;
                    case 3: b = [.. b, .. b[36..]]; what = "two data chunks"; break;
                    default: b = [.. b[..36], (byte)'d', (byte)'a', (byte)'t', (byte)'a', 0xFF, 0xFF, 0xFF, 0x7F]; what = "a data chunk that claims 2 GB and holds nothing"; break;
                }
                break;
            }
        }
        return new KindCase(index, layer, name + ": " + what, [("sounds/effects/w.wav", b)]);
    }

    public override (FuzzOutcome, string?) Run(KindCase c)
    {
        var (file, bytes) = c.Files[0];
        string path = Put(file, bytes);
        var warnings = new List<string>();
        var source = new FileAssetSource(Scratch) { Warn = warnings.Add };
        var sound = source.LoadSound("w");
        double seconds = source.SoundLength("w");
        if (!Same(path, bytes)) return (FuzzOutcome.Changed, "the read changed the sound file");
        // A refusal must come with a warning, so that a sound left out can be traced; one without
        // it is reported as a failure.
        if (sound is null) return warnings.Count > 0 ? (FuzzOutcome.Refused, null) : (FuzzOutcome.Thrown, "refused without a line saying so");
        // The two lengths are compared without tolerance, so SoundLength and the loaded sound must
        // arrive at exactly the same number. NaN and infinity are caught by the first test.
        if (!double.IsFinite(seconds) || seconds < 0 || seconds != sound.Seconds) return (FuzzOutcome.Thrown, $"a length of {seconds} s for {sound.Seconds} s of sound");
        // What the desktop's audio makes of it for Raylib, read back as Raylib would be given it.
        var again = FileAssetSource.ReadWav(FileAssetSource.WriteWav(sound), loop: false);
        // The trip through WriteWav and ReadWav has to be lossless: rate, channels and all samples
        // must come back equal.
        if (again.SampleRate != sound.SampleRate || again.Channels != sound.Channels || !again.Samples.AsSpan().SequenceEqual(sound.Samples))
            return (FuzzOutcome.Thrown, $"the file written for the audio backend reads back as {again.SampleRate} Hz × {again.Channels}, not {sound.SampleRate} Hz × {sound.Channels}");
        return (FuzzOutcome.Loaded, null);
    }
}

/// <summary>Ogg music as the pack's asset source tells its length from its pages (<see cref="OggInfo"/>).</summary>
public sealed class OggKind : PackKind
{
    private readonly (string Name, byte[] Bytes)[] _bases;

    /// <summary>
    /// A track of up to 96 KiB is kept whole, since 16 KiB of head and 80 KiB of tail would cover
    /// it anyway. A longer one becomes exactly 96 KiB, with the two parts joined directly.
    /// </summary>
    public OggKind(int seed) : base(seed)
    {
        // The reader looks at a file's head and its last 64 KiB: each base is a track's first 16 KiB and its last 80.
        _bases = Directory.GetFiles(Path.Combine(Pack, "sounds"), "*.ogg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Take(4)
            .Select(f =>
            {
                var all = File.ReadAllBytes(f);
                return (Path.GetFileName(f), all.Length <= 96 * 1024 ? all : [.. all[..(16 * 1024)], .. all[^(80 * 1024)..]]);
            }).ToArray();
    }

    public override string Name => "ogg";

    public override KindCase Make(int index)
    {
        var rng = Rng(index);
        var (name, ogg) = _bases[rng.Next(_bases.Length)];
        byte[] b = (byte[])ogg.Clone();
        string layer, what;
        switch (index % 4)
        {
            case 0: layer = "raw bytes"; (what, b) = Damage.Bytes(rng, ogg); break;
            case 1: layer = "first page"; what = Damage.InPlace(rng, b, 0, 80); break;
            // Starts the damage somewhere in the last 9000 bytes.
            case 2: layer = "last pages"; what = Damage.InPlace(rng, b, b.Length - 1 - rng.Next(9000), 1 + rng.Next(200)); break;
            default:
            {
                layer = "cut";
                // Cuts to under 64 bytes, to 64 to 363 bytes, by up to 69,999 bytes off the end,
                // or anywhere. The clamp is needed because a short track minus the third amount
                // goes below zero, and the second can be longer than the track.
                int n = rng.Next(4) switch { 0 => rng.Next(64), 1 => 64 + rng.Next(300), 2 => b.Length - rng.Next(70_000), _ => rng.Next(b.Length) };
                b = b[..Math.Clamp(n, 0, b.Length)];
                what = $"cut to {b.Length}";
                break;
            }
        }
        return new KindCase(index, layer, name + ": " + what, [("sounds/music/m_strm.ogg", b)]);
    }

    public override (FuzzOutcome, string?) Run(KindCase c)
    {
        var (file, bytes) = c.Files[0];
        string path = Put(file, bytes);
        var warnings = new List<string>();
        var source = new FileAssetSource(Scratch) { Warn = warnings.Add };
        double seconds = source.SoundLength("m_strm");
        if (!Same(path, bytes)) return (FuzzOutcome.Changed, "the read changed the music file");
        if (!double.IsFinite(seconds) || seconds < 0) return (FuzzOutcome.Thrown, $"a length of {seconds} s");
        // A length of 0 is taken as the reader's way of refusing. Unlike the sound effects, no
        // warning is asked for here.
        return (seconds > 0 ? FuzzOutcome.Loaded : FuzzOutcome.Refused, null);
    }
}

/// <summary>
/// The fonts as the window's start reads them (<see cref="GamePaths.StartFont"/>): one of the two files damaged (its
/// table directory, inside one table with the length kept, cut, or missing), the other the pack's own.
/// </summary>
public sealed class FontKind : PackKind
{
    private static readonly string[] Files = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf"];
    /// <summary>
    /// Runs parallel to Files: the same index gives a font's name and its bytes.
    /// </summary>
    private readonly byte[][] _fonts;

    public FontKind(int seed) : base(seed)
    {
        GamePaths.QuietNative();
        _fonts = Files.Select(f => File.ReadAllBytes(Path.Combine(Pack, "fonts", f))).ToArray();
    }

    public override string Name => "font";
    public override bool Native => true;

    private static readonly string[] Tables = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp", "post", "name", "OS/2"];

    public override KindCase Make(int index)
    {
        var rng = Rng(index);
        int which = rng.Next(2);
        var font = _fonts[which];
        byte[] b;
        string layer, what;
        switch (index % 5)
        {
            case 0:
            {
                layer = "table directory";
                b = (byte[])font.Clone();
                // The number of tables is a big-endian 16-bit value at offset 4. One time in five
                // that count is damaged in place of a single entry.
                int tables = b[4] << 8 | b[5];
                if (rng.Next(5) == 0) { what = Damage.InPlace(rng, b, 4, 2) + " (the table count)"; break; }
                // An entry has 16 bytes after the 12-byte header: tag, checksum, offset and
                // length. The added 4 skips the tag and the draw picks one of the other three;
                // table 2 with draw 1 gives 12 + 32 + 4 + 4 = 52, the offset of that table.
                int t = rng.Next(tables), at = 12 + 16 * t + 4 + 4 * rng.Next(3);
                what = $"table {t}'s entry: " + Damage.InPlace(rng, b, at, 4);
                break;
            }
            case 1:
            case 2:
            {
                layer = "inside a table";
                b = (byte[])font.Clone();
                string tag = Tables[rng.Next(Tables.Length)];
                // Looked up once, before any damage. The rounds below may hit the same bytes
                // again, so up to three changes can overlap.
                var (off, len) = Table(b, tag);
                var parts = new List<string>();
                int n = 1 + rng.Next(3);
                for (int k = 0; k < n; k++)
                {
                    // Near the start of a large table most of the time: its header and first records.
                    int span = rng.Next(2) == 0 ? Math.Min(len, 256) : len;
                    parts.Add(Damage.InPlace(rng, b, off, span));
                }
                what = tag + ": " + string.Join(", ", parts);
                break;
            }
            case 3:
            {
                layer = "cut";
                // A third of the cuts fall within the first 4096 bytes, where the table directory
                // is; an even draw over a large font would seldom land there.
                int n = rng.Next(3) == 0 ? rng.Next(4096) : rng.Next(font.Length);
                b = font[..n];
                what = $"cut to {n}";
                break;
            }
            default:
                layer = "missing or raw";
                // The case carries no file, just a note in Special. Run looks for exactly this
                // text, so the wording must be the same in both places.
                if (rng.Next(4) == 0) return new KindCase(index, layer, Files[which] + ": missing", []) { Special = ["missing fonts/" + Files[which]] };
                (what, b) = Damage.Bytes(rng, font);
                break;
        }
        return new KindCase(index, layer, Files[which] + ": " + what, [("fonts/" + Files[which], b)]);
    }

    /// <summary>
    /// Searches the directory for the tag. If the font lacks that table, the first 12 bytes are
    /// returned, so the damage falls on the font's header and the case is still a damaged one.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] f, string tag)
    {
        int tables = f[4] << 8 | f[5];
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            if (Encoding.ASCII.GetString(f, at, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 12)));
        }
        return (0, 12);
    }

    /// <summary>
    /// Gives each run a folder of its own, so one that could not be deleted does not leave its
    /// fonts in the way of the next run.
    /// </summary>
    private int _run;

    public override (FuzzOutcome, string?) Run(KindCase c)
    {
        string dir = Path.Combine(Scratch, "f" + _run++, "fonts");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Files)
            {
                string path = Path.Combine(dir, f);
                // Three ways for a font: damaged bytes are written, a font noted as missing gets
                // no file, and otherwise a link to the pack's font saves a copy. When the case
                // does not have the font, FirstOrDefault gives an empty tuple whose Bytes is null.
                var given = c.Files.FirstOrDefault(x => x.Name == "fonts/" + f);
                if (given.Bytes is not null) File.WriteAllBytes(path, given.Bytes);
                else if (!c.Special.Contains("missing fonts/" + f)) File.CreateSymbolicLink(path, Path.Combine(Pack, "fonts", f));
            }
            var lines = new List<string>();
            int glyphs = GamePaths.StartFont(dir, null, 1, lines.Add);
            foreach (var (name, bytes) in c.Files)
                if (!Same(Path.Combine(dir, Path.GetFileName(name)), bytes)) return (FuzzOutcome.Changed, "the start changed a font file");
            // The damaged (or missing) file is refused when the start drops it, with its line; the other draws on.
            string damaged = c.Files.Count > 0 ? c.Files[0].Name : c.Special[0]["missing ".Length..];
            // Recognises the refusal by the start of the message line. If that wording changes in
            // the font start, a dropped font would be counted as loaded here. No glyphs at all
            // counts as refused as well.
            bool dropped = lines.Any(l => l.StartsWith($"the font {damaged} is not used (", StringComparison.Ordinal));
            return (dropped || glyphs == 0 ? FuzzOutcome.Refused : FuzzOutcome.Loaded, null);
        }
        finally
        {
            // Deletes the numbered folder above "fonts". Links are removed without touching the
            // pack's files behind them. An IOException is swallowed so that a failed clean-up does
            // not replace the outcome of the run.
            try { Directory.Delete(Path.GetDirectoryName(dir)!, true); } catch (IOException) { }
        }
    }
}
