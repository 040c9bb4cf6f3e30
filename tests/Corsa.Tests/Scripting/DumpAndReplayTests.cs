/*
 * Runs scripts through CorsaRun and checks the JSON dump written at the end of a run, first for
 * its shape and then as a measure of sameness. The seed and replay tests compare whole dumps as
 * text, so a difference in one field or in key order fails them. Runs of one CorsaRun share a data
 * folder: the store left by one run is there for the next, unless a replay brings back its own.
 * The last test feeds malformed recordings and expects exit code 2.
 */
using System.Text.Json;

namespace Corsa.Tests.Scripting;

/// <summary>
/// xUnit runs the classes of one collection one after another. LevelScriptTests is in the same
/// collection and runs a session inside this process after resetting static game state, so the two
/// must not overlap.
/// </summary>
[Collection("Game")]
public class DumpAndReplayTests
{
    const string Session = """
        set int gamesPlayed 2
        tap 0.5 0.5
        drag 0.5 0.5 0.9 0.4 0.3
        key Space
        type "go"
        wait 0.25
        load Yard
        frames 3
        set string Player1 "Anna"
        """;

    [Fact]
    public void ADumpHoldsTheSceneTheStoreAndEveryObjectWithSortedKeys()
    {
        using var run = new CorsaRun();
        var r = run.Script("set int b 2\nset string a \"x\"\ntap 0.9 0.5\n", "--dump", run.PathOf("d.json"));
        Assert.True(r.Code == 0, r.Err);
        var text = File.ReadAllText(run.PathOf("d.json"));
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(new[] { "frame", "objects", "scene", "store", "time" }, Names(root));
        Assert.Equal("Yard", root.GetProperty("scene").GetString());
        Assert.Equal(2, root.GetProperty("frame").GetInt64());
        Assert.Equal(new[] { "a", "b" }, Names(root.GetProperty("store")));
        Assert.Equal(2, root.GetProperty("store").GetProperty("b").GetInt32());

        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        // Objects come in scene order with a child after its parent, not sorted like the keys.
        // Paths need not be unique: three rocks share one.
        Assert.Equal(new[] { "Player", "Player/Hat", "Panel", "Rock", "Rock", "Rock" },
            objects.Select(o => o.GetProperty("path").GetString()).Where(p => !p!.StartsWith("Canvas")));
        Assert.Contains(objects, o => o.GetProperty("path").GetString() == "Canvas/PlayButton/PlayButtonLabel");
        var player = objects[0];
        Assert.Equal(new[] { "active", "activeSelf", "components", "name", "path", "position", "tag" }, Names(player));
        Assert.Equal("Player", player.GetProperty("tag").GetString());
        // Inactive objects are dumped too, so a missing object really is absent from the scene.
        Assert.False(objects.First(o => o.GetProperty("name").GetString() == "Rock").GetProperty("active").GetBoolean());
        Assert.Equal(1f, objects[1].GetProperty("position")[1].GetSingle() - 0.5f);

        var walker = player.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "Walker");
        Assert.True(walker.GetProperty("enabled").GetBoolean());
        var fields = walker.GetProperty("fields");
        // Names keeps the order of the document, so comparing it with its own ordinal sort fails
        // on one misplaced key.
        Assert.Equal(Names(fields).OrderBy(n => n, StringComparer.Ordinal), Names(fields));
        // A reference to an object is written as its path, and one to a component as path, colon
        // and type, as playButton shows below. An unset reference stays in the dump as null.
        Assert.Equal("Panel", fields.GetProperty("panel").GetString());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("missing").ValueKind);
        Assert.Equal(1, fields.GetProperty("taps").GetInt32());
        Assert.Equal(2f, fields.GetProperty("speed").GetSingle());
        Assert.DoesNotContain("current", Names(fields));
        Assert.Equal("Canvas/PlayButton:Button", fields.GetProperty("playButton").GetString());

        var transform = player.GetProperty("components")[0];
        Assert.Equal("Transform", transform.GetProperty("type").GetString());
        Assert.Equal(new[] { "localPosition", "localRotation", "localScale" }, Names(transform.GetProperty("fields")));
    }

    static string[] Names(JsonElement o) => o.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void HeadlessRunsAreDeterministicForASeedAndDifferAcrossSeeds()
    {
        using var run = new CorsaRun();
        // The second and third runs start with the store the first one left. Session sets both of
        // its store keys again, so that head start does not show in the dump.
        string Dump(string name, string seed)
        {
            var r = run.Script(Session, "--seed", seed, "--dump", run.PathOf(name));
            Assert.True(r.Code == 0, r.Err);
            return File.ReadAllText(run.PathOf(name));
        }
        var a = Dump("a.json", "7");
        Assert.Equal(a, Dump("b.json", "7"));
        // Without this check, a dump that randomness never reached would pass the equality above.
        Assert.NotEqual(a, Dump("c.json", "8"));
    }

    [Fact]
    public void AReplayEndsInTheSameDumpAsTheRecordedSessionByteForByte()
    {
        using var run = new CorsaRun();
        // Progress already saved before the recording must come back in the replay, whatever the store holds then.
        Assert.Equal(0, run.Script("set int saved 5\n").Code);
        var rec = run.Script(Session, "--seed", "3", "--record", run.PathOf("s.rec"), "--dump", run.PathOf("recorded.json"));
        Assert.True(rec.Code == 0, rec.Err);
        // Changes the store between recording and replay. A replay that began from it would dump
        // saved as 9 and carry an extra key, later, so the comparison at the end would fail.
        Assert.Equal(0, run.Script("set int saved 9\nset int later 1\n").Code);

        var rep = run.Run("--replay", run.PathOf("s.rec"), "--dump", run.PathOf("replayed.json"));
        Assert.True(rep.Code == 0, rep.Err);
        Assert.Equal("", rep.Err);
        var recorded = File.ReadAllText(run.PathOf("recorded.json"));
        Assert.Contains("\"saved\": 5", recorded);
        Assert.Contains("\"Player1\": \"Anna\"", recorded);
        Assert.Equal(recorded, File.ReadAllText(run.PathOf("replayed.json")));
    }

    [Fact]
    public void AReplayStartsFromTheRecordedPreferencesSoAnOwnedSkinStaysFree()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Bought in an earlier game: the shop does not charge for it again.
        Directory.CreateDirectory(run.PathOf("data"));
        File.WriteAllText(Path.Combine(run.PathOf("data"), "corsa-preferences.json"), "{ \"ownedSkins\": [\"glass\"], \"skin\": \"glass\" }");
        var rec = run.Script("""
            set int highCoin 300
            load Level1
            click "Shop"
            click "Glass"
            expect store.int highCoin == 300
            """, "--record", run.PathOf("shop.rec"), "--dump", run.PathOf("recorded.json"));
        Assert.True(rec.Code == 0, rec.Err);
        // With the file gone, only the recording can tell the replay that glass is owned.
        // Otherwise the click would buy it and leave 50 of the 300 coins, as in the skin test of
        // LevelScriptTests.
        File.Delete(Path.Combine(run.PathOf("data"), "corsa-preferences.json"));

        var rep = run.Run("--replay", run.PathOf("shop.rec"), "--dump", run.PathOf("replayed.json"));
        Assert.True(rep.Code == 0, rep.Err);
        Assert.Equal(File.ReadAllText(run.PathOf("recorded.json")), File.ReadAllText(run.PathOf("replayed.json")));
    }

    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("{\"corsa\":\"nope\"}", "the first line is not a recording header")]
    [InlineData("not json", "not a Corsa recording line")]
    public void AnUnreadableRecordingIsBadInput(string content, string reason)
    {
        using var run = new CorsaRun();
        var r = run.Run("--replay", run.Write("bad.rec", content));
        Assert.Equal(2, r.Code);
        Assert.Contains(reason, r.Err);
        // Dropping empty entries discards the piece after the final newline, leaving exactly one
        // line: the usage text is not printed here.
        Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
