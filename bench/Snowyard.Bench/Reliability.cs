/*
 * Puts saved settings and input scripts through kills, concurrent writers, damage and random
 * input, then counts what did not survive. Run chooses the parts, adds up what they return and
 * turns the sum into the exit code. The kill, copies, damaged and fuzz parts share one shape:
 * cause the trouble, compare the outcome with what must hold, print counts, and return 0 or 1. The
 * three settings parts give each trial a temporary folder that a finally block deletes. Where
 * child processes write, the results are read only after those children have exited. The fuzz part
 * works in memory on scripts built by RandomBytes and Mutated.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Snowyard.Desktop.Cli;
using Snowyard.Engine;
using Snowyard.Engine.Tests.Persistence;

namespace Snowyard.Bench;

/// <summary>
/// The reliability figures of the saved settings, the input scripts and the game's own files, measured with
/// real processes: <c>--reliability [kill|copies|damaged|fuzz|game-kill|script-runs|files|level-files|asset-files|outputs|shared-log|long-run]
/// [--runs N] [--game-kills N] [--script-runs N] [--loads N] [--game PATH]</c>. Each part prints its counts and
/// ends the run with code 1 if any guarantee was broken. The parts that start the game run
/// <c>snowyard.dll</c> beside this program unless <c>--game</c> names another.
/// </summary>
public static partial class Reliability
{
    public static int Run(string[] args)
    {
        string? only = args.SkipWhile(a => a != "--reliability").Skip(1).FirstOrDefault(a => !a.StartsWith("--"));
        int failures = 0;
        // With no part named, only is null and this part runs along with the others; the same test
        // guards the parts below.
        if (only is null or "kill") failures += KillRuns(Option(args, "--runs", 200));
        if (only is null or "copies") failures += Copies(4, Option(args, "--rounds", 20), 25);
        if (only is null or "damaged") failures += DamagedFiles();
        if (only is null or "fuzz") failures += FuzzScripts(Option(args, "--cases", 10_000));
        if (only is null or "game-kill") failures += GameKills(Game(args), Option(args, "--game-kills", 120));
        if (only is null or "script-runs") failures += ScriptRuns(Game(args), Option(args, "--script-runs", 200));
        // Naming level-files switches the assets half off and asset-files switches the levels half
        // off; files, or no name at all, runs both halves.
        if (only is null or "files" or "level-files" or "asset-files") failures += DamagedGameFiles(Game(args), levels: only is not "asset-files", assets: only is not "level-files");
        if (only is null or "outputs") failures += OutputsOnOwnFiles(Game(args));
        if (only is null or "shared-log") failures += SharedLog(Game(args), Option(args, "--log-copies", 6), Option(args, "--log-rounds", 5));
        // The long run measures a process of its own, untouched by the parts before it.
        if (only is "long-run") failures += LongRun(Option(args, "--loads", 8000));
        else if (only is null) failures += LongRunInChild(Option(args, "--loads", 8000));
        Console.WriteLine(failures == 0 ? "All guarantees held." : $"{failures} guarantee(s) broken.");
        return failures == 0 ? 0 : 1;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The value is the argument right after the name, so "--runs 50" gives 50. A name that is
        // absent or stands last gives the fallback, while a value that is not an integer throws
        // from int.Parse.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    // ---- Child processes ----

    /// <summary>The store children (<see cref="StoreChild"/>) this program also runs as; null when the arguments ask for none.</summary>
    public static int? RunChild(string[] args) =>
        args.Length > 0 && args[0] is "--store-writer" or "--store-keys" ? StoreChild.Main(args) : null;

    private static string TextFor(int n) => StoreChild.TextFor(n);

    private static Process Child(params string[] args) => StoreChild.Start(args);

    private static string NewFolder(string what)
    {
        // The GUID keeps trials and parallel runs of this program out of each other's folders. The
        // caller owns the folder and must delete it.
        string folder = Path.Combine(Path.GetTempPath(), $"snowyard-reliability-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    // ---- kill -9 in the middle of saving ----

    private static int KillRuns(int runs)
    {
        // The fixed seed repeats the same list of delays in each run, though where a kill lands
        // within a save still depends on the machine's timing.
        var random = new Random(2026);
        int broken = 0, neither = 0, saves = 0;
        var watch = Stopwatch.StartNew();
        for (int run = 0; run < runs; run++)
        {
            string folder = NewFolder("kill");
            try
            {
                using var writer = Child("--store-writer", folder);
                // Blocks until the child reports its first number, so the delay below is not spent
                // on process start-up.
                string? first = writer.StandardOutput.ReadLine();
                // Reading must begin before the sleep: a child that prints faster than the pipe is
                // emptied would block on its output and stop saving.
                var rest = writer.StandardOutput.ReadToEndAsync();
                // Waits 5 to 299 ms, so that the kills fall at different points of the save cycle.
                Thread.Sleep(random.Next(5, 300));
                writer.Kill(); // SIGKILL
                writer.WaitForExit();
                // The first line was taken off the stream separately and is joined back on here;
                // it is null if the child ended without printing. Result waits for the end of the
                // stream, which comes once the child is gone.
                string[] reported = ((first ?? "") + "\n" + rest.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                // The last number printed stands for the last save the child reported, or 0 if it
                // reported none.
                int last = reported.Length == 0 ? 0 : int.Parse(reported[^1], CultureInfo.InvariantCulture);
                saves += last;
                // Parses the raw bytes instead of opening a store, so that what the kill left is
                // judged before a store can touch the file. A missing file throws and ends the
                // run.
                var file = SettingsFile.Parse(File.ReadAllBytes(Path.Combine(folder, SettingsStore.FileName)));
                // Text is derived from Counter, so a pair that does not match shows a file mixed
                // from two saves. An intact file may hold last or last + 1, because the kill can
                // land after a save but before its report: with 41 reported, 41 and 42 both pass.
                if (file.Unparsable is not null || file.Notes.Count > 0 || !file.Ints.TryGetValue("Counter", out int counter)
                    || file.Strings.GetValueOrDefault("Text") != TextFor(counter))
                    broken++;
                else if (counter != last && counter != last + 1)
                    neither++;
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
        Console.WriteLine($"kill -9 during saves: {runs} runs ({saves} saves before the kills, {watch.Elapsed.TotalSeconds:0} s): " +
                          $"{broken} unparsable or torn files, {neither} files holding neither the old nor the new value");
        return broken + neither == 0 ? 0 : 1;
    }

    // ---- Copies saving their own keys at once ----

    private static int Copies(int copies, int rounds, int keysEach)
    {
        int lost = 0, failedChildren = 0;
        var watch = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            string folder = NewFolder("copies");
            try
            {
                // The children get this path before the file exists. It is created 400 ms after
                // they start, giving them time to load so that their saves overlap.
                string go = Path.Combine(folder, "go");
                // ToList starts all the children now. Left lazy, the query would start each one
                // inside the foreach below, after the previous one had exited, and no two would
                // save at once.
                var children = Enumerable.Range(0, copies)
                    .Select(c => Child("--store-keys", folder, $"copy{c}-", keysEach.ToString(CultureInfo.InvariantCulture), go)).ToList();
                Thread.Sleep(400);
                File.WriteAllText(go, "");
                foreach (var child in children)
                {
                    child.WaitForExit();
                    if (child.ExitCode != 0) failedChildren++;
                    child.Dispose();
                }
                // A store opened after all the children have exited shows what reached the disk.
                // The fallback -1 matches no k, so a missing key counts as lost just like a wrong
                // value.
                using var store = new SettingsStore(folder, new DiagnosticLog(null));
                for (int c = 0; c < copies; c++)
                    for (int k = 0; k < keysEach; k++)
                        if (store.GetInt($"copy{c}-{k}", -1) != k) lost++;
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
        Console.WriteLine($"{copies} copies saving {keysEach} keys each at once, {rounds} rounds ({watch.Elapsed.TotalSeconds:0} s): " +
                          $"{lost} of {copies * keysEach * rounds} keys lost, {failedChildren} copies failed");
        return lost + failedChildren == 0 ? 0 : 1;
    }

    // ---- Damaged settings files ----

    private static readonly (string Key, string Json, object Value)[] GoodKeys =
    [
        ("Tank1", "14", 14), ("coinsreward", "120", 120), ("snowscene", "1", 1), ("ConsentAd", "1", 1),
        ("selectedlevel", "0", 0), ("Record", "-2147483648", int.MinValue), ("GameId", "\"snowyard\"", "snowyard"),
        ("Name", "\"Schnee 雪 \\\"q\\\"\"", "Schnee 雪 \"q\""),
    ];

    /// <summary>40 damaged files: each is a good file of eight keys with one kind of damage laid over it.</summary>
    private static List<(string Name, byte[] Bytes, string[] Damaged, bool Unparsable)> DamagedCorpus()
    {
        // Builds the file text around the good keys. Extra entries must bring their own leading
        // comma, and head its own trailing comma, or the JSON breaks in an unintended way.
        string Good(string extraInts = "", string extraStrings = "", string version = "1", string head = "")
        {
            var ints = string.Join(", ", GoodKeys.Where(k => k.Value is int).Select(k => $"\"{k.Key}\": {k.Json}"));
            var strings = string.Join(", ", GoodKeys.Where(k => k.Value is string).Select(k => $"\"{k.Key}\": {k.Json}"));
            return $"{{ {head}\"version\": {version}, \"ints\": {{ {ints}{extraInts} }}, \"strings\": {{ {strings}{extraStrings} }} }}";
        }
        byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        var list = new List<(string, byte[], string[], bool)>();
        void Add(string name, string text, params string[] damaged) => list.Add((name, U(text), damaged, false));
        void AddBytes(string name, byte[] bytes, bool unparsable) => list.Add((name, bytes, [], unparsable));

        // Each bad value sits under its own key, "Bad", which is not among GoodKeys, so all eight
        // good keys must still load beside it.
        foreach (var bad in new[] { "14.5", "99999999999", "-99999999999", "\"five\"", "null", "true", "[1]", "{ }", "1e400", "\"\\ud800\"" })
            Add($"an int holding {bad}", Good(extraInts: $", \"Bad\": {bad}"), "Bad");
        foreach (var bad in new[] { "7", "null", "false", "[\"a\"]", "{ \"a\": 1 }", "\"\\udc00\"", "\"a\\ud800b\"" })
            Add($"a string holding {bad}", Good(extraStrings: $", \"Bad\": {bad}"), "Bad");
        // Tank1 now appears in both sections; it is not listed as damaged, so the int 14 must
        // still be found.
        Add("an int that is also a string", Good(extraStrings: ", \"Tank1\": \"x\""));
        Add("a lone surrogate in a key name", Good(extraInts: ", \"\\ud800\": 1"));
        Add("an extra top-level entry", Good(head: "\"cloud\": { \"slot\": 2 }, "));
        // This and the other Replace cases depend on the exact spacing Good writes. If that layout
        // changes, Replace matches nothing and the case silently tests an undamaged file.
        Add("no version", Good().Replace("\"version\": 1, ", ""));
        foreach (var v in new[] { "\"1\"", "0", "-3", "1.5", "null" })
            Add($"version {v}", Good(version: v));
        Add("a newer version", Good(version: "7"));
        Add("comments and trailing commas", Good().Replace("{ \"version\"", "{ // hand edited\n \"version\"").Replace(" } }", ", }, }"));
        Add("a byte-order mark", "\uFEFF" + Good());
        // Both entries hold 14, so the check passes whichever of the two the parser keeps.
        Add("a key written twice", Good(extraInts: ", \"Tank1\": 14"));
        // The real ints move under "ignored" and "ints" becomes an empty list, so every int key is
        // listed as damaged and only the strings must survive.
        Add("\"ints\" is a list", Good().Replace("\"ints\": {", "\"ints\": [ ], \"ignored\": {"),
            GoodKeys.Where(k => k.Value is int).Select(k => k.Key).ToArray());

        string good = Good();
        var random = new Random(40);
        AddBytes("cut off halfway", U(good[..(good.Length / 2)]), true);
        AddBytes("empty", [], true);
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot complete. The first 20 characters
        // are ASCII and end inside the name "ints", so the bad byte lands within a string.
        AddBytes("a byte that is not UTF-8", [.. U(good[..20]), 0xC3, 0x28, .. U(good[20..])], true);
        AddBytes("random bytes", Enumerable.Range(0, 200).Select(_ => (byte)random.Next(256)).ToArray(), true);
        AddBytes("zero bytes", new byte[512], true);
        AddBytes("a top-level list", U("[" + good + "]"), true);
        // The cases above come to 37, so this adds three, named 37 to 39. Adding a case above
        // takes one flip away.
        while (list.Count < 40)
        {
            // Flip one byte somewhere in a good file: whatever it makes, nothing may crash.
            byte[] flipped = U(good);
            flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
            // The false is not a prediction, as a flip may or may not ruin the file; DamagedFiles
            // recognises these cases by the start of their name and skips that comparison.
            AddBytes($"one byte changed ({list.Count})", flipped, false);
        }
        return list;
    }

    private static int DamagedFiles()
    {
        int crashes = 0, lost = 0, notKept = 0, overwritten = 0;
        var corpus = DamagedCorpus();
        foreach (var (name, bytes, damaged, unparsable) in corpus)
        {
            string folder = NewFolder("damaged");
            string file = Path.Combine(folder, SettingsStore.FileName);
            try
            {
                File.WriteAllBytes(file, bytes);
                // This direct reading sets the expectation: whether the store must load keys or
                // keep the whole file aside, and which keys a flipped byte spared.
                var expected = SettingsFile.Parse(bytes);
                // The block closes the store before the settings file is read again below.
                using (var store = new SettingsStore(folder, new DiagnosticLog(null)))
                {
                    // Every key a tolerant reading of the file finds valid must load with its value; nothing else matters.
                    bool isFlip = name.StartsWith("one byte changed", StringComparison.Ordinal);
                    if (expected.Unparsable is null)
                    {
                        foreach (var (key, _, value) in GoodKeys)
                        {
                            // For a flipped byte the damaged key is not known beforehand, so a key
                            // is demanded only if the direct reading still gives its good value.
                            // Other cases go by their damaged list.
                            bool untouched = isFlip
                                ? value is int i ? expected.Ints.TryGetValue(key, out int e) && e == i : expected.Strings.GetValueOrDefault(key) == (string)value
                                : !damaged.Contains(key);
                            if (!untouched) continue;
                            // The fallbacks differ from the wanted values, so a missing key cannot
                            // pass: want ^ 1 turns 14 into 15 and 0 into 1, and no good string
                            // equals "\0".
                            bool loaded = value is int want ? store.GetInt(key, want ^ 1) == want : store.GetString(key, "\0") == (string)value;
                            if (!loaded) { lost++; Console.WriteLine($"  lost \"{key}\" in: {name}"); }
                        }
                    }
                    else
                    {
                        // Unusable as a whole: its bytes must be kept aside, exactly.
                        var aside = Directory.GetFiles(folder, "settings.corrupt-*.json");
                        // Exactly one file must have been set aside, with every byte unchanged;
                        // none, two or an altered copy all count as not kept.
                        if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) { notKept++; Console.WriteLine($"  not kept aside: {name}"); }
                    }
                    // Changes a setting so that the store has something to save, which puts the
                    // newer-version check below to the test.
                    store.SetInt("Played", 1);
                }
                if (expected.NewerVersion is not null && !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) overwritten++;
                // A disagreement with the corpus's own prediction is only printed; it does not
                // count as a broken guarantee.
                if (unparsable != (expected.Unparsable is not null) && !name.StartsWith("one byte", StringComparison.Ordinal))
                    Console.WriteLine($"  note: {name} read as {(expected.Unparsable is null ? "usable" : "unparsable")}");
            }
            catch (Exception e)
            {
                // An exception anywhere in the trial counts as one crash, and the loop goes on to
                // the next file.
                crashes++;
                Console.WriteLine($"  crash on {name}: {e.GetType().Name}: {e.Message}");
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
        Console.WriteLine($"{corpus.Count} damaged settings files: {crashes} crashes, {lost} valid keys lost, " +
                          $"{notKept} unparsable files not kept aside intact, {overwritten} newer-version files overwritten");
        return crashes + lost + notKept + overwritten == 0 ? 0 : 1;
    }

    // ---- Fuzzed input scripts ----

    private static readonly string[] GoodScript =
    [
        "# a played level", "0.5 click PlayButton", "1.0 axis \"Joystick Move Y\" 1", "1.5 axis \"Mouse X\" -0.5",
        "2.0 key PageUp down", "2.4 key PageUp up", "3.0 pointer 640 360 down", "3.1 pointer 700 360", "3.2 pointer 700 360 up",
        "4 key 32 down", "4.5 key Space up",
    ];

    /// <summary>
    /// Tokens at the edges of number and text parsing: 1e39 is finite as a double but too large for
    /// a float, 2147483648 is one above int.MaxValue, and some digits are not ASCII.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "1e39", "-1e39", "NaN", "Infinity", "-Infinity", "1e-45", "3.4028235E+38", "-0", "99999999999", "0x10", "A,D", "a,b,c",
        "\"", "\"\"", "#", "\t", "\r", "\0", "\ud800", "\u00a0", "key", "axis", "pointer", "click", "down", "up", "1,5", "٣",
        "𝟙", "+65", "-1", "65", "2147483648", "Joystick Move Y", "/", "../..",
    ];

    private static int FuzzScripts(int cases)
    {
        var random = new Random(10_000);
        int crashes = 0, refusedWithLine = 0, refusedWithoutLine = 0, accepted = 0, unsafeAccepted = 0;
        var watch = Stopwatch.StartNew();
        for (int n = 0; n < cases; n++)
        {
            // Even cases are random bytes and odd ones mutated scripts. Both draw from one
            // generator, so case n can be reproduced only by running the cases before it.
            byte[] bytes = n % 2 == 0 ? RandomBytes(random) : Mutated(random);
            // Lines are one more than the newlines, so empty input has one line; this is the
            // highest line number a refusal may name.
            int lineCount = 1 + bytes.Count(b => b == (byte)'\n');
            try
            {
                var events = InputScript.Parse(InputScript.Decode(bytes));
                accepted++;
                foreach (var e in events)
                {
                    // Accepting a script is not enough: each event must also have a finite,
                    // non-negative time, a finite value within MaxAxis, a finite position and a
                    // defined key.
                    bool safe = double.IsFinite(e.Time) && e.Time >= 0 && float.IsFinite(e.Value) && MathF.Abs(e.Value) <= InputScript.MaxAxis
                                && float.IsFinite(e.Position.X) && float.IsFinite(e.Position.Y) && Enum.IsDefined(e.Key);
                    if (!safe) unsafeAccepted++;
                }
            }
            catch (InputScriptException e)
            {
                // A refusal is good only if its line exists in the input and the message starts
                // with that same number.
                if (e.Line >= 1 && e.Line <= lineCount && e.Message.StartsWith($"line {e.Line}:", StringComparison.Ordinal)) refusedWithLine++;
                else refusedWithoutLine++;
            }
            catch (Exception e)
            {
                crashes++;
                // Every crash is counted, but only the first five are printed.
                if (crashes <= 5) Console.WriteLine($"  crash on case {n}: {e.GetType().Name}: {e.Message}");
            }
        }
        Console.WriteLine($"{cases} fuzzed input scripts ({cases / 2} random bytes, {cases - cases / 2} mutated scripts; {watch.Elapsed.TotalSeconds:0.0} s): " +
                          $"{crashes} crashes, {refusedWithLine} refused with their line number, {refusedWithoutLine} refused without one, " +
                          $"{accepted} accepted ({unsafeAccepted} events out of range)");
        return crashes + refusedWithoutLine + unsafeAccepted == 0 ? 0 : 1;
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 400)];
        random.NextBytes(bytes);
        // Lean towards text-like bytes now and then so the parser gets past the first token.
        const string TextLike = " 0123456789.-e\"#\nkeyaxispointerclickdownupAD,";
        // For about half the arrays, each byte picks a character by remainder. TextLike has 45
        // characters, so byte 200 gives index 20, the "a" of "axis"; all are ASCII, so the cast
        // loses nothing.
        if (random.Next(2) == 0)
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)TextLike[bytes[i] % TextLike.Length];
        return bytes;
    }

    private static byte[] Mutated(Random random)
    {
        // Copies the script, because the edits below would otherwise pile up in the shared array
        // from case to case.
        var lines = GoodScript.ToList();
        int edits = random.Next(1, 4);
        for (int k = 0; k < edits; k++)
        {
            // No edit removes a line, so there is always one to pick.
            int at = random.Next(lines.Count);
            // Splitting on spaces also cuts quoted names apart: "Joystick Move Y" becomes three
            // tokens, so an edit can leave a quote unclosed.
            var tokens = lines[at].Split(' ').ToList();
            switch (random.Next(5))
            {
                case 0: tokens[random.Next(tokens.Count)] = Pieces[random.Next(Pieces.Length)]; break;
                case 1: tokens.Insert(random.Next(tokens.Count + 1), Pieces[random.Next(Pieces.Length)]); break;
                // The last token stays, so this edit cannot empty the line.
                case 2: if (tokens.Count > 1) tokens.RemoveAt(random.Next(tokens.Count)); break;
                case 3: lines.Insert(at, lines[random.Next(lines.Count)]); break;
                default:
                    string line = lines[at];
                    // line.Length is still the length before the removal, so the insert position
                    // runs from 0 to the end of the shortened text and cannot pass it.
                    if (line.Length > 0) line = line.Remove(random.Next(line.Length), 1).Insert(random.Next(line.Length), Pieces[random.Next(Pieces.Length)]);
                    // The edited line goes back as a single token, so the join below leaves it as
                    // it is.
                    tokens = [line];
                    break;
            }
            lines[at] = string.Join(' ', tokens);
        }
        // GetBytes writes a lone surrogate from Pieces as the replacement character, so the result
        // here is valid UTF-8.
        byte[] bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        // In about one case in ten a byte from 0x80 to 0xFF overwrites another, which can break
        // the UTF-8 and so exercises Decode as well as Parse.
        if (random.Next(10) == 0 && bytes.Length > 0) bytes[random.Next(bytes.Length)] = (byte)random.Next(0x80, 0x100);
        return bytes;
    }
}
