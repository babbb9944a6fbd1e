/*
 * Supplies components whose fields span numbers, enums, vectors, lists, nested objects and
 * references, so a loaded scene can be compared with its file. Kinds holds the values, while Probe
 * writes the calls it receives into Calls as text, which tells a test which overload ran and with
 * what argument. Thrower and Probe.Fail throw on purpose, to exercise failure while setting a
 * value or making a call.
 */
using System.Numerics;
using SafeCrossing.Engine.Events;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Scenes;

// Components and data types the scene file tests set from files; the files set their fields by reflection.
#pragma warning disable CS0649

internal sealed record TextAsset(string Text);

internal enum Mood { Calm, Busy }

[Flags]
internal enum Sides { None = 0, Left = 1, Right = 2 }

internal sealed class Stop
{
    public string Name = "";
    public Vector3 Where;
    public Transform? Marker;
    public float Wait { get; set; } = 1f;
}

internal struct Limits
{
    public float Min;
    public float Max;
}

internal interface IProbe
{
    void Ping();
}

internal sealed class Kinds : Component
{
    public bool Flag;
    public int Count;
    public float Speed;
    public double Precise;
    public long Big;
    public string Label = "default";
    public Mood Mood;
    public Sides Sides;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn;
    public Color Tint;
    /// <summary>
    /// Starts at 5, so a file that sets it to null can be told from one that leaves it alone.
    /// </summary>
    public int? Maybe = 5;
    public int[] Numbers = [];
    public List<string> Names = [];
    public IReadOnlyList<float> Weights = [];
    public Stop[] Stops = [];
    public Limits Range;
    public SceneObject? Other;
    public Transform? Anchor;
    public Probe? Probe;
    public IProbe? AnyProbe;
    public Transform?[] Markers = [];
    public List<Probe> Probes = [];
    public TextAsset? Asset;
    public CallList OnDone = new();

    [SceneField]
    private float _hidden;

    /// <summary>
    /// Lets a test read the private field after loading.
    /// </summary>
    public float Hidden => _hidden;

    public int Level { get; set; }
}

internal sealed class Probe : Component, IProbe
{
    public Kinds? Seen;
    public List<string> Calls = [];

    [NotSceneField]
    public string AwakeSaw = "";

    /// <summary>
    /// Keeps what Seen held when Awake ran, so a test can tell whether references and values were
    /// in place by then. A Seen named "Box" with Count 3 and no Probe gives "Box 3 -".
    /// </summary>
    protected internal override void Awake() =>
        AwakeSaw = Seen is null ? "nothing" : $"{Seen.Name} {Seen.Count} {Seen.Probe?.Name ?? "-"}";

    public void Ping() => Calls.Add("Ping");

    public void Say(string text) => Calls.Add($"Say {text}");

    public void Say() => Calls.Add("Say");

    public void Count(int n) => Calls.Add($"Count {n}");

    public void Scale(float f) => Calls.Add($"Scale {f}");

    public void Toggle(bool on) => Calls.Add($"Toggle {on}");

    public void Point(Transform? at) => Calls.Add($"Point {at?.SceneObject.Path ?? "none"}");

    public void Feel(Mood mood) => Calls.Add($"Feel {mood}");

    public void Read(TextAsset text) => Calls.Add($"Read {text.Text}");

    public void Fail() => throw new InvalidOperationException("probe failed on purpose");
}

internal sealed class Thrower : Component
{
    public int Value
    {
        // Reading works, so only an attempt to set the value fails.
        get => 0;
        set => throw new ArgumentOutOfRangeException(nameof(value), "no values here");
    }
}

internal sealed class Spawner : Component
{
    public SafeCrossing.Engine.Scenes.Prefab? What;
}
