using System.Linq.Expressions;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Animation;

/// <summary>Reads and writes one float setting of a component type without boxing, compiled once.</summary>
internal sealed class ComponentFloatAccessor
{
    private ComponentFloatAccessor(Func<Component, float> get, Action<Component, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<Component, float> Get { get; }

    public Action<Component, float> Set { get; }

    /// <summary>The accessor of a float scene setting of <paramref name="type"/>, or null when it has none of that name.</summary>
    public static ComponentFloatAccessor? Create(Type type, string member)
    {
        var setting = SceneFields.Find(type, member);
        if (setting is null || setting.Type != typeof(float)) return null;
        var component = Expression.Parameter(typeof(Component), "component");
        var value = Expression.Parameter(typeof(float), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(component, type), setting.Member);
        var get = Expression.Lambda<Func<Component, float>>(access, component).Compile();
        var set = Expression.Lambda<Action<Component, float>>(Expression.Assign(access, value), component, value).Compile();
        return new ComponentFloatAccessor(get, set);
    }
}
