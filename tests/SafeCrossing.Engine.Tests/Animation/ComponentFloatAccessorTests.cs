/*
 * Checks that a ComponentFloatAccessor, made from a component type and a member name, reads and
 * writes just that one float. Dial and its subclass BigDial supply fields, a private serialized
 * field and a virtual property, with values that differ so that a mix-up shows. The tests also
 * cover names that yield no accessor and a component of the wrong type.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Animation;

public class ComponentFloatAccessorTests
{
    public class Dial : Component
    {
        public int Ticks = 7;
        public float Needle = 1f;
        [SceneField] private float _spring = 2f;
        public double Wide = 3;

        public float Spring => _spring;

        public virtual float Glow { get; set; } = 4f;
    }

    // Its own fields come after the base's, so a field found by offset in the wrong type would show.
    public sealed class BigDial : Dial
    {
        public float Before = 10f;
        public float Rim = 5f;
        /// <summary>
        /// Set directly, not through the doubling setter, so Glow starts at 6 and not 12.
        /// </summary>
        private float _glow = 6f;

        public override float Glow { get => _glow; set => _glow = value * 2f; }
    }

    public static TheoryData<Type, string, float> Settings => new()
    {
        { typeof(Dial), "Needle", 1f },
        { typeof(Dial), "_spring", 2f },
        { typeof(Dial), "Glow", 4f },
        { typeof(BigDial), "Needle", 1f },
        { typeof(BigDial), "_spring", 2f },
        { typeof(BigDial), "Rim", 5f },
        { typeof(BigDial), "Glow", 6f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Reads_and_writes_exactly_its_own_float_and_nothing_beside_it(Type type, string member, float initial)
    {
        var engine = new GameEngine();
        var dial = (Dial)new SceneObject(engine, "Dial").AddComponent(type);
        var accessor = ComponentFloatAccessor.Create(type, member)!;
        Assert.Equal(initial, accessor.Get(dial));

        accessor.Set(dial, 0.25f);

        // The overriding setter doubles what it is given, so a setter bound to the base's would show.
        var written = type == typeof(BigDial) && member == "Glow" ? 0.5f : 0.25f;
        Assert.Equal(written, accessor.Get(dial));
        // The expected values are a fresh instance's defaults with one entry replaced, so a write
        // that spilled into a neighbouring float fails the comparison.
        var before = Floats(type == typeof(BigDial) ? new BigDial() : new Dial());
        before[member] = written;
        Assert.Equal(before, Floats(dial));
        Assert.Equal(7, dial.Ticks);
        Assert.Equal(3d, dial.Wide);
    }

    /// <summary>
    /// Before and Rim read as 0 on a plain Dial, which keeps the keys the same for both types.
    /// </summary>
    private static Dictionary<string, float> Floats(Dial d) => new()
    {
        ["Needle"] = d.Needle, ["_spring"] = d.Spring, ["Glow"] = d.Glow,
        ["Before"] = (d as BigDial)?.Before ?? 0f, ["Rim"] = (d as BigDial)?.Rim ?? 0f,
    };

    /// <summary>
    /// In order: an int field, a double field, a float property with no setter, and a name that
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData("Ticks")]
    [InlineData("Wide")]
    [InlineData("Spring")]
    [InlineData("Missing")]
    public void Has_no_accessor_for_a_setting_that_is_not_a_float_or_not_a_setting(string member) =>
        Assert.Null(ComponentFloatAccessor.Create(typeof(Dial), member));

    [Fact]
    public void Refuses_a_component_of_another_type_instead_of_writing_into_it()
    {
        var engine = new GameEngine();
        var big = new SceneObject(engine, "Big").AddComponent<BigDial>();
        var accessor = ComponentFloatAccessor.Create(typeof(Dial), "Needle")!;
        // A BigDial is a Dial, yet an accessor made for Dial must refuse it: the type has to match
        // exactly.
        Assert.Throws<ArgumentException>(() => accessor.Set(big, 9f));
        Assert.Equal(1f, big.Needle);
    }
}
