/*
 * Turns a JSON list of calls into a CallListRecipe in two stages. Convert and ReadCall check the
 * shape of each entry and register its target with the file scope; the callback given there runs
 * Bind, which needs the target's type to pick a method and convert the argument. Faults go to the
 * diagnostics instead of being thrown, so one pass can report several. A recipe is ready for
 * Create only once its reference has resolved and Bind has set its method.
 */
using System.Reflection;
using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// Reads call lists: [{ "target": "Barrier#Barrier", "method": "SetBarrierState", "argument": true }].
/// The target is a component ("Path#Type") or an object itself ("Path"); the method is a public
/// method of it with no parameter, or with one that takes the constant argument (a public
/// settable property also works, by its name).
/// </summary>
internal sealed class CallBinder(ValueConverter values, SceneDiagnostics diagnostics)
{
    private static readonly string[] CallKeys = ["target", "method", "argument"];

    public ValueRecipe? Convert(SourceNode node, ValueSite site, FileScope scope)
    {
        if (node.Kind != SourceKind.Array)
        {
            diagnostics.Error(node, $"{site}: expected a list of calls [{{ \"target\": ..., \"method\": ... }}], found {node.Describe()}");
            return null;
        }
        var calls = new List<CallRecipe>();
        // A bad entry does not stop the loop, so later ones are checked too, but a single failure
        // discards the whole list. An empty array gives an empty call list.
        var ok = true;
        for (var i = 0; i < node.Items.Count; i++)
        {
            var call = ReadCall(node.Items[i], site.Index(i), scope);
            if (call is null) ok = false;
            else calls.Add(call);
        }
        return ok ? new CallListRecipe(calls) : null;
    }

    private CallRecipe? ReadCall(SourceNode node, ValueSite site, FileScope scope)
    {
        if (node.Kind != SourceKind.Object)
        {
            diagnostics.Error(node, $"{site}: expected a call {{ \"target\": ..., \"method\": ... }}, found {node.Describe()}");
            return null;
        }
        // Unknown keys only clear this flag, so a missing target or a bad argument in the same
        // call is still reported.
        var ok = true;
        foreach (var p in node.Properties.Where(p => !CallKeys.Contains(p.Name)))
        {
            diagnostics.Error(p, $"{site}: a call has no '{SourceNode.Shorten(p.Name)}'; it has target, method and argument");
            ok = false;
        }
        var target = node.Property("target");
        var method = node.Property("method");
        // A missing property makes the kind null, which also differs from String, so absent and
        // wrongly typed values share this error.
        if (target?.Value.Kind != SourceKind.String || method?.Value.Kind != SourceKind.String)
        {
            diagnostics.Error(node, $"{site}: a call needs a \"target\" path and a \"method\" name, both strings");
            return null;
        }
        // An omitted argument is null here, while a written JSON null is a node of kind Null: Bind
        // seeks a method without parameters for the first and one with a parameter for the second.
        var argument = node.Property("argument")?.Value;
        if (argument is { Kind: SourceKind.Array or SourceKind.Object })
        {
            diagnostics.Error(argument, $"{site}.argument: a call's argument is a single value, found {argument.Describe()}");
            ok = false;
        }
        // Leaving before the scope is asked keeps a refused call from registering a reference.
        if (!ok) return null;

        var targetType = target.Value.Text.Contains('#') ? typeof(Component) : typeof(SceneObject);
        // The recipe needs the reference and the callback needs the recipe, so the lambda captures
        // the variable and reads it when it runs. The callback must not run before Reference
        // returns, as the variable is still null until then.
        CallRecipe? call = null;
        var reference = scope.Reference(target.Value.Text, targetType, target.Value, site.Dot("target"),
            resolved => Bind(call!, resolved.TargetType!, method.Value, argument, site, scope));
        call = new CallRecipe(reference);
        return call;
    }

    private void Bind(CallRecipe call, Type targetType, SourceNode methodNode, SourceNode? argument, ValueSite site, FileScope scope)
    {
        var name = methodNode.Text;
        var candidates = Candidates(targetType, name).ToList();
        if (candidates.Count == 0)
        {
            var known = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(Callable).Select(m => m.Name).Distinct();
            diagnostics.Error(methodNode, $"{site}: {targetType.Name} has no public method '{name}' with at most one parameter{NameHints.For(name, known)}");
            return;
        }
        if (argument is null)
        {
            // A property setter has one parameter, so naming a property without an argument ends
            // in the error below.
            var plain = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            if (plain is null)
            {
                diagnostics.Error(methodNode, $"{site}: {targetType.Name}.{name} needs an argument ({Parameters(candidates)})");
                return;
            }
            call.Method = plain;
            return;
        }
        // The lowest rank wins, and the stable sort leaves ties in reflection order. With
        // overloads for int and float, 3 ranks 0 and 2 and picks int; 3.5 rules int out and picks
        // float. If nothing fits, the default tuple has a null Method.
        var best = candidates
            .Where(m => m.GetParameters().Length == 1)
            .Select(m => (Method: m, Rank: Rank(argument, m.GetParameters()[0].ParameterType)))
            .Where(x => x.Rank < int.MaxValue)
            .OrderBy(x => x.Rank)
            .FirstOrDefault();
        if (best.Method is null)
        {
            var takes = candidates.Any(m => m.GetParameters().Length == 1) ? $"it takes {Parameters(candidates)}" : "it takes no argument";
            diagnostics.Error(argument, $"{site}: {targetType.Name}.{name} cannot take {argument.Describe()}: {takes}");
            return;
        }
        // The argument is converted only now because its type comes from the chosen overload.
        call.Method = best.Method;
        call.Argument = values.Convert(argument, best.Method.GetParameters()[0].ParameterType, site.Dot("argument"), scope);
    }

    private static IEnumerable<MethodInfo> Candidates(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name == name && Callable(m)) yield return m;
        }
        // Callable drops accessors as special names, so the setter is added here under the
        // property's own name; its single parameter is the new value.
        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property is { SetMethod.IsPublic: true } && property.GetIndexParameters().Length == 0) yield return property.SetMethod;
    }

    /// <summary>
    /// Methods declared by object itself are left out, but an override declared in a class below it
    /// passes.
    /// </summary>
    private static bool Callable(MethodInfo m) =>
        !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object)
        && m.GetParameters() is { Length: <= 1 } ps && ps.All(p => !p.ParameterType.IsByRef);

    private static string Parameters(IEnumerable<MethodInfo> methods) =>
        string.Join(" or ", methods.Select(m => m.GetParameters() is [var p] ? $"{ValueConverter.Describe(p.ParameterType)} ({p.ParameterType.Name})" : "nothing"));

    /// <summary>How well a constant fits a parameter type; lower is better, MaxValue never.</summary>
    private static int Rank(SourceNode argument, Type parameter)
    {
        // A nullable parameter ranks as its underlying type, except that it also accepts null.
        var nullable = Nullable.GetUnderlyingType(parameter);
        var type = nullable ?? parameter;
        switch (argument.Kind)
        {
            case SourceKind.Null:
                return !parameter.IsValueType || nullable is not null ? 0 : int.MaxValue;
            case SourceKind.Bool:
                return type == typeof(bool) ? 0 : int.MaxValue;
            case SourceKind.Number:
                // Wholeness is judged by the spelling, not the value: 3 is whole, but 3.0 and 3e2
                // are not, so integer parameters refuse them.
                var whole = !argument.Text.Contains('.') && !argument.Text.Contains('e') && !argument.Text.Contains('E');
                if (ValueConverter.IsInteger(type)) return whole ? (type == typeof(int) ? 0 : 1) : int.MaxValue;
                if (type == typeof(float)) return whole ? 2 : 0;
                if (type == typeof(double)) return whole ? 3 : 1;
                return type.IsEnum && whole ? 4 : int.MaxValue;
            case SourceKind.String:
                // The text itself is not examined, so with overloads for string and Color the
                // string one wins even when the text is a valid colour.
                if (type == typeof(string)) return 0;
                if (type.IsEnum) return 1;
                if (type == typeof(Color)) return 2;
                if (ValueConverter.IsReference(type)) return 3;
                return type.IsClass && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(Events.CallList) ? 4 : int.MaxValue;
            default:
                return int.MaxValue;
        }
    }
}
