/*
 * Defines an animation set and its states, and reads sets from .anim.json resources. Load checks
 * the file kind and that an engine is running, then Read parses the JSON, walks the states and has
 * ReadFrames load each frame as a sprite. Mistakes found on the walk are gathered in one list and
 * thrown together in a DocumentException; JSON that cannot be parsed or has no usable state list
 * ends the reading at once. Sets and states have no setters, and an Animator finds states by name
 * and keeps its own playing time.
 */
using System.Text.Json;

namespace Engine;

/// <summary>One named state of an animation set: its frames, shown at `fps`, once or in a loop.</summary>
public sealed class AnimationState
{
    /// <summary>
    /// Checks and copies nothing: State and Read make sure that fps is finite and above 0 and that
    /// there is at least one frame, which `length` and the Animator's frame arithmetic depend on.
    /// The array must not be changed by the caller afterwards.
    /// </summary>
    internal AnimationState(string name, float fps, bool loop, Sprite[] frames)
    {
        this.name = name;
        this.fps = fps;
        this.loop = loop;
        _frames = frames;
    }

    private readonly Sprite[] _frames;

    public string name { get; }

    /// <summary>Frames per second of game (or real) time.</summary>
    public float fps { get; }

    /// <summary>True: starts over after the last frame; false: stops on the last frame.</summary>
    public bool loop { get; }

    public IReadOnlyList<Sprite> frames => _frames;
    public int frameCount => _frames.Length;

    /// <summary>Seconds of one play through all frames.</summary>
    public float length => _frames.Length / fps;

    /// <summary>
    /// The index is neither wrapped nor clamped here; Animator.FrameAt has already brought it into
    /// 0..frameCount - 1.
    /// </summary>
    internal Sprite Frame(int index) => _frames[index];

    public override string ToString() => $"{name} ({_frames.Length} frames at {fps} fps{(loop ? ", loop" : "")})";
}

/// <summary>
/// The states an Animator can play, read from an .anim.json resource:
/// {"states": [{"name": "KingOfSea", "fps": 6, "loop": true, "frames": ["Watchers/KingOfSea/busy1", ...]}]}.
/// "loop" may be left out (it loops). Every frame is a sprite resource loaded with the set, so a missing
/// frame is found when the set loads, not when the state first plays.
/// </summary>
public sealed class AnimationSet
{
    /// <summary>
    /// Comments and trailing commas are accepted in hand-written files. Nesting deeper than 32
    /// fails in the parser and is reported as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 };

    // Keys of the file; constants because the analyzer takes a literal equal to a property name for a mistake.
    private const string StatesKey = "states", NameKey = "name";

    private readonly AnimationState[] _states;
    /// <summary>
    /// The same states as in _states, which keeps the file's order for firstState. Names compare
    /// ordinally, so "Run" and "run" are two states.
    /// </summary>
    private readonly Dictionary<string, AnimationState> _byName;

    public AnimationSet(string name, IEnumerable<AnimationState> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        this.name = name;
        // Copied once, so a lazy sequence runs a single time and later changes to the caller's
        // list do not reach the set.
        _states = states.ToArray();
        if (_states.Length == 0) throw new ArgumentException($"Animation set '{name}' needs at least one state.", nameof(states));
        _byName = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var s in _states)
            if (!_byName.TryAdd(s.name, s)) throw new ArgumentException($"Animation set '{name}' has two states named '{s.name}'.", nameof(states));
    }

    /// <summary>A state made in code (tests, tools); a loaded set makes its states from the file.</summary>
    public static AnimationState State(string name, float fps, bool loop, params Sprite[] frames)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(frames);
        // Written as !(fps > 0) because NaN fails every comparison: fps <= 0 would let it through.
        // Infinity needs the second test.
        if (!(fps > 0) || !float.IsFinite(fps)) throw new ArgumentOutOfRangeException(nameof(fps), fps, "fps must be a number above 0.");
        if (frames.Length == 0 || Array.IndexOf(frames, null) >= 0) throw new ArgumentException($"State '{name}' needs one or more frames, none of them null.", nameof(frames));
        // The clone keeps the state's frames fixed when the caller reuses its array.
        return new AnimationState(name, fps, loop, (Sprite[])frames.Clone());
    }

    public string name { get; }
    public IReadOnlyList<AnimationState> states => _states;

    /// <summary>The state played when no other is asked for: the first one of the file.</summary>
    public AnimationState firstState => _states[0];

    /// <summary>
    /// An unknown name gives null, but a null name throws in the dictionary; Animator.Resolve
    /// passes "" in its place.
    /// </summary>
    public AnimationState? Find(string stateName) => _byName.GetValueOrDefault(stateName);

    public override string ToString() => $"{name} (AnimationSet: {string.Join(", ", _states.Select(s => s.name))})";

    /// <summary>The resource loader for .anim.json files. Every problem of the file is reported at once.</summary>
    internal static AnimationSet? Load(ResourceFile file)
    {
        if (file.extension != ".anim.json") return null;
        // Tested outside the try, because the catch below reports an InvalidOperationException as
        // unreadable text in the file.
        if (EngineHost.Current is null)
            throw new InvalidOperationException($"Animation '{file.name}' loads its frames as sprites and needs a running engine; create an EngineHost first.");
        try { return Read(file); }
        catch (InvalidOperationException e)
        {
            // A text escape naming half of a character pair ("\uD800" alone) parses, then cannot be read.
            var fileName = Path.GetFileName(file.path);
            throw new DocumentException(fileName, new[] { new DocumentProblem(fileName, "", null, $"a text cannot be read ({e.Message.TrimEnd('.')}); write the character itself or both halves of its pair") });
        }
    }

    private static AnimationSet Read(ResourceFile file)
    {
        var fileName = Path.GetFileName(file.path);
        var problems = new List<DocumentProblem>();
        void Problem(string where, string? field, string message) => problems.Add(new DocumentProblem(fileName, where, field, message));

        JsonDocument doc;
        try { doc = JsonDocument.Parse(file.ReadText(), JsonOptions); }
        catch (JsonException e) { throw new DocumentException(fileName, new[] { new DocumentProblem(fileName, "", null, $"not valid JSON: {e.Message}") }); }

        var states = new List<AnimationState>();
        // Elements can be read only until the document is disposed, so names, numbers and sprites
        // are all taken out inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // The order of the tests matters: TryGetProperty throws on anything but an object, and
            // GetArrayLength on anything but an array.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(StatesKey, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                throw new DocumentException(fileName, new[] { new DocumentProblem(fileName, "", null, "an animation file is an object with a non-empty \"states\" list") });
            foreach (var p in root.EnumerateObject())
                if (p.Name != "states") Problem("", null, $"unexpected key \"{p.Name}\" (an animation file has only \"states\")");

            var host = EngineHost.Current
                ?? throw new InvalidOperationException($"Animation '{file.name}' loads its frames as sprites and needs a running engine; create an EngineHost first.");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // Missing frames of all states are collected here and become a single problem after
            // the loop.
            var missing = new List<(string frame, string where)>();
            int index = 0;
            foreach (var s in list.EnumerateArray())
            {
                // Problems name the state by position until a usable name is found: the third
                // state is "states[2]", or "state 'Run'" once its name reads as Run.
                var where = $"states[{index++}]";
                if (s.ValueKind == JsonValueKind.Object && s.TryGetProperty(NameKey, out var named) && named.ValueKind == JsonValueKind.String && named.GetString() is { Length: > 0 } label)
                    where = $"state '{label}'";
                if (s.ValueKind != JsonValueKind.Object)
                {
                    Problem(where, null, "a state is an object with \"name\", \"fps\", \"loop\" and \"frames\"");
                    continue;
                }
                // Null and 0 mean "no valid value read" and keep the state out of the set below;
                // only loop has a real default.
                string? stateName = null;
                float fps = 0;
                bool loop = true;
                Sprite[]? frames = null;
                foreach (var p in s.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "name":
                            if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } n) stateName = n;
                            else Problem(where, "name", "expected a non-empty text");
                            break;
                        case "fps":
                            // A number too large for a float, such as 1e39, can be read as
                            // infinity, and a tiny one such as 1e-60 as 0; both are refused here.
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && f > 0 && float.IsFinite(f)) fps = f;
                            else Problem(where, "fps", $"expected a number above 0, found {ValueConverter.Describe(p.Value)}");
                            break;
                        case "loop":
                            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = p.Value.GetBoolean();
                            else Problem(where, "loop", $"expected true or false, found {ValueConverter.Describe(p.Value)}");
                            break;
                        case "frames":
                            frames = ReadFrames(p.Value, host, where, missing, Problem);
                            break;
                        default:
                            Problem(where, null, $"unexpected key \"{p.Name}\" (a state has \"name\", \"fps\", \"loop\" and \"frames\")");
                            break;
                    }
                }
                // Looks for the key, not the value read, so a key with a bad value is not also
                // reported as missing.
                if (!s.TryGetProperty(NameKey, out _)) Problem(where, "name", "missing");
                if (!s.TryGetProperty("fps", out _)) Problem(where, "fps", "missing");
                if (!s.TryGetProperty("frames", out _)) Problem(where, "frames", "missing");
                if (stateName is not null && !seen.Add(stateName)) Problem(where, "name", "another state has the same name");
                // After the first problem no more states are collected, since the load will fail,
                // but the loop goes on to report the rest.
                if (stateName is not null && fps > 0 && frames is not null && problems.Count == 0)
                    states.Add(new AnimationState(stateName, fps, loop, frames));
            }
            if (missing.Count > 0)
                Problem("", null, $"missing frame{(missing.Count == 1 ? "" : "s")}, no image resource of that name: {string.Join(", ", missing.Select(m => $"\"{m.frame}\" ({m.where})"))}");
        }
        // Past this line every listed state was added with a distinct name, so the constructor's
        // own checks hold.
        if (problems.Count > 0) throw new DocumentException(fileName, problems);
        return new AnimationSet(file.name, states);
    }

    /// <summary>
    /// Gives null when any frame fails, yet still tries them all so that each bad one is reported.
    /// Names with no resource go to `missing`, other faults straight to `problem`.
    /// </summary>
    private static Sprite[]? ReadFrames(JsonElement e, EngineHost host, string where, List<(string, string)> missing, Action<string, string?, string> problem)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            problem(where, "frames", "expected a non-empty list of image resource names");
            return null;
        }
        // Failed frames leave null gaps, but then ok is false and the array is not returned.
        var frames = new Sprite[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var f in e.EnumerateArray())
        {
            if (f.ValueKind != JsonValueKind.String || f.GetString() is not { Length: > 0 } frameName)
            {
                problem(where, "frames", $"frame {i}: expected an image resource name, found {ValueConverter.Describe(f)}");
                ok = false;
            }
            else if (host.resources.Load(typeof(Sprite), frameName) is Sprite sprite) frames[i] = sprite;
            else
            {
                // Separates a resource that exists but gives no sprite from a name that leads
                // nowhere, often a typing mistake.
                if (host.resources.Exists(frameName)) problem(where, "frames", $"\"{frameName}\" is not an image (or it is broken)");
                else missing.Add((frameName, where));
                ok = false;
            }
            // Counts failed frames too, so "frame 2" in a message is the third entry of the list.
            i++;
        }
        return ok ? frames : null;
    }
}
