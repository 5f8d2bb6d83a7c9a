/*
 * Damages the content files one field at a time and checks that a headless start ends with the
 * bad-content exit code and a message naming the file and the field. The theory runs once per file
 * name, on its own temporary copy of the content folder. Collect lists the paths in the file, and
 * for each path and kind of damage Mutate changes a fresh tree that the game is then started on.
 * Locate turns a path back into a place in the tree, so it must understand exactly the format
 * Collect writes. Misses are gathered and asserted together at the end.
 */
using System.Text.Json.Nodes;
using CubeTug;
using CubeTug.Game.App;
using CubeTug.Game.Content;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Fuzz;

/// <summary>Every field of every content file removed, given the wrong type or pushed out of range: the game stops with exit 3 naming the file and the field.</summary>
public sealed class ContentFuzzTests
{
    public static TheoryData<string> Files => new() { ContentLoader.GameConfigFile, ContentLoader.GameAssetsFile, ContentLoader.LevelsFile };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_damaged_field_stops_the_start_with_exit_3_naming_file_and_field(string fileName)
    {
        using var folder = new CliTestFolder();
        string content = folder.File("content");
        CopyContent(content);
        string original = File.ReadAllText(Path.Combine(content, fileName));
        var paths = new List<(string path, JsonNode node)>();
        Collect(JsonNode.Parse(original)!, "", paths);
        // Guards against an empty success: with no paths collected the loop would run no case and
        // find no miss.
        Assert.True(paths.Count > 3);

        var misses = new List<string>();
        int cases = 0;
        foreach (var (path, _) in paths)
        {
            foreach (var kind in new[] { "removed", "mistyped", "out of range" })
            {
                // a curve key's tangents may be left out: they default to flat
                if (kind == "removed" && (path.EndsWith("].in") || path.EndsWith("].out"))) continue;
                // Parsed again for each case because Mutate edits the tree in place; a shared tree
                // would carry the damage of earlier cases along.
                var root = JsonNode.Parse(original)!;
                // False means this damage does not apply here, such as "out of range" on a string,
                // and the case is neither run nor counted.
                if (!Mutate(root, path, kind)) continue;
                cases++;
                File.WriteAllText(Path.Combine(content, fileName), root.ToJsonString());
                var error = new StringWriter();
                var options = new GameOptions { Headless = true, Frames = 2, DataDir = folder.File("data") };
                int code = GameRunner.Run(options, error, () => GameBoot.RegisterScenes(content, new BootOptions { dataDirectory = options.DataDir }));
                string message = error.ToString();
                // All three conditions must hold. Contains looks for a substring, so for
                // game.pushSpeed the message needs pushSpeed somewhere, not the whole path.
                if (code != ExitCodes.BadContent || !message.Contains(fileName) || !message.Contains(FieldName(path)))
                    misses.Add($"{path} {kind}: exit {code}, \"{message.Trim()}\"");
            }
        }
        File.WriteAllText(Path.Combine(content, fileName), original);
        Assert.True(misses.Count == 0, $"{misses.Count} of {cases} damaged fields of {fileName} not reported:\n" + string.Join("\n", misses.Take(30)));
    }

    static void CopyContent(string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(GameTestHost.ContentDirectory)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    // Member paths like "game.pushSpeed" and "levels[2].name"; arrays of values count per element.
    static void Collect(JsonNode node, string path, List<(string, JsonNode)> into)
    {
        // A member's value is listed first and then entered if it is an object or a list. An
        // element that is itself an object or a list is entered without being listed, so
        // levels[2].name becomes a path but levels[2] does not.
        if (node is JsonObject o)
        {
            foreach (var (name, child) in o)
            {
                string p = path.Length == 0 ? name : path + "." + name;
                into.Add((p, child!));
                if (child is JsonObject or JsonArray) Collect(child, p, into);
            }
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
            {
                string p = $"{path}[{i}]";
                if (a[i] is JsonObject or JsonArray) Collect(a[i]!, p, into);
                else into.Add((p, a[i]!));
            }
        }
    }

    // The name a message must carry: the last member name of the path (array indices kept).
    static string FieldName(string path)
    {
        // "levels[2].name" gives "name", "a.b[1]" gives "b[1]", and a path without a dot comes
        // back whole.
        int dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[(dot + 1)..];
    }

    static bool Mutate(JsonNode root, string path, string kind)
    {
        var (parent, key, index) = Locate(root, path);
        JsonNode? current = key is not null ? parent[key] : parent[index];
        if (kind == "removed")
        {
            if (key is null) return false;   // a shorter list can be valid
            ((JsonObject)parent).Remove(key);
            return true;
        }
        JsonNode? replacement;
        if (kind == "mistyped")
        {
            // The replacement has another JSON kind than the current value. A number becomes the
            // string "12", which a reader that quietly converts strings would accept and so show
            // up as a miss. Booleans and null reach the last arm and become 7.
            replacement = current switch
            {
                JsonObject => new JsonArray(1, 2),
                JsonArray => JsonValue.Create("a list was here"),
                JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => new JsonObject { ["x"] = 1 },
                JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number => JsonValue.Create("12"),
                _ => JsonValue.Create(7),
            };
        }
        else
        {
            // Only numbers can be out of range; a null member is no JsonValue and is skipped here
            // as well.
            if (current is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.Number) return false;
            // too large for a float and for a 32-bit integer alike
            replacement = JsonNode.Parse("1e39");
        }
        if (key is not null) parent[key] = replacement; else parent[index] = replacement;
        return true;
    }

    /// <summary>
    /// Returns the container of the path's last step, with either its key or its index; a null key
    /// means the index counts. For "levels[2].name" the steps are levels, [2] and name, ending with
    /// the third level as parent, "name" as key and -1 as index. Member names must contain neither
    /// '.' nor '[', which end a name here.
    /// </summary>
    static (JsonNode parent, string? key, int index) Locate(JsonNode root, string path)
    {
        JsonNode node = root;
        JsonNode parent = root;
        string? key = null;
        int index = -1;
        int i = 0;
        while (i < path.Length)
        {
            // Set before each step, so parent stays one step behind node.
            parent = node;
            if (path[i] == '[')
            {
                int close = path.IndexOf(']', i);
                index = int.Parse(path[(i + 1)..close]);
                key = null;
                node = node[index]!;
                i = close + 1;
            }
            else
            {
                if (path[i] == '.') i++;
                int end = i;
                while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
                key = path[i..end];
                index = -1;
                // May become null on the last step, when the member's value is null. No further
                // step follows then, because Collect does not enter null values.
                node = node[key]!;
                i = end;
            }
        }
        return (parent, key, index);
    }
}
