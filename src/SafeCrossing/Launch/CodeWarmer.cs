using System.Reflection;
using System.Runtime.CompilerServices;

namespace SafeCrossing.Launch;

/// <summary>
/// Compiles the game's own code on a background thread while the loader shows, so the first
/// frames of the menu and of every level do not stop for the JIT (tens of milliseconds in the
/// first frame after a load in a build that is not compiled ahead of time). It only compiles:
/// no game code runs on it, and a method the main thread reaches first is simply compiled there.
/// </summary>
public static class CodeWarmer
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                            BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every plain method of these assemblies, in order; returns at once.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Warm(assemblies))
        {
            IsBackground = true,
            Name = "Code warmer",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every plain method of the assemblies on this thread; the number compiled.</summary>
    public static int Warm(IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                // Open generics have no code until they are used with arguments.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Everything)) count += Prepare(method);
                // Instance constructors only: a type's initializer is left to run where the game first uses the type.
                foreach (var constructor in type.GetConstructors(Everything & ~BindingFlags.Static)) count += Prepare(constructor);
            }
        }
        return count;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return [.. ex.Types.OfType<Type>()];
        }
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        // Native calls and runtime-provided bodies (delegates' Invoke) have nothing of ours to compile.
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or NotSupportedException)
        {
            return 0;
        }
    }
}
