using System.Reflection;
using System.Runtime.CompilerServices;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Reads and writes one float setting of one exact component type without boxing. Nothing is
/// generated at run time: a property is bound to delegates of its own getter and setter, a field
/// by its place in the object, both found once per type and member.
/// </summary>
internal abstract class ComponentFloatAccessor
{
    private readonly Type _type;

    private ComponentFloatAccessor(Type type) => _type = type;

    public float Get(Component component) => Read(Checked(component));

    public void Set(Component component, float value) => Write(Checked(component), value);

    protected abstract float Read(Component component);

    protected abstract void Write(Component component, float value);

    /// <summary>The accessor of a float scene setting of <paramref name="type"/>, or null when it has none of that name.</summary>
    public static ComponentFloatAccessor? Create(Type type, string member)
    {
        var setting = SceneFields.Find(type, member);
        if (setting is null || setting.Type != typeof(float)) return null;
        return setting.Member switch
        {
            PropertyInfo p => (ComponentFloatAccessor)typeof(PropertyAccessor<>).MakeGenericType(type)
                .GetConstructor([typeof(PropertyInfo)])!.Invoke([p]),
            FieldInfo f => new FieldAccessor(type, f),
            _ => null,
        };
    }

    // A field is reached by its offset in the object, so the offset must belong to this very type.
    private Component Checked(Component component) =>
        component.GetType() == _type ? component : throw new ArgumentException($"{component.GetType()} is not {_type}", nameof(component));

    private sealed class PropertyAccessor<T> : ComponentFloatAccessor where T : Component
    {
        private readonly Func<T, float> _get;
        private readonly Action<T, float> _set;

        public PropertyAccessor(PropertyInfo property) : base(typeof(T))
        {
            _get = property.GetMethod!.CreateDelegate<Func<T, float>>();
            _set = property.SetMethod!.CreateDelegate<Action<T, float>>();
        }

        protected override float Read(Component component) => _get(Unsafe.As<T>(component));

        protected override void Write(Component component, float value) => _set(Unsafe.As<T>(component), value);
    }

    private sealed class FieldAccessor : ComponentFloatAccessor
    {
        private readonly nint _offset;

        public FieldAccessor(Type type, FieldInfo field) : base(type)
        {
            // The offset is measured once on an instance made without running its constructor.
            var sample = RuntimeHelpers.GetUninitializedObject(type);
            var reference = TypedReference.MakeTypedReference(sample, [field]);
            _offset = Unsafe.ByteOffset(ref Start(sample), ref Unsafe.As<float, byte>(ref __refvalue(reference, float)));
        }

        protected override float Read(Component component) => Unsafe.As<byte, float>(ref Unsafe.AddByteOffset(ref Start(component), _offset));

        protected override void Write(Component component, float value) =>
            Unsafe.As<byte, float>(ref Unsafe.AddByteOffset(ref Start(component), _offset)) = value;

        /// <summary>The first byte of an object's fields, read through a stand-in of one byte field.</summary>
        private static ref byte Start(object o) => ref Unsafe.As<FirstByte>(o).Value;

        private sealed class FirstByte
        {
            public byte Value;
        }
    }
}
