using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pottlewick.Desktop.Rendering;

/// <summary>
/// Compiles the game's own code on a background thread while the store loads and its first frames are drawn. A plain
/// build compiles each method the first time it runs, and a store keeps reaching new code for minutes (the first
/// customer, the first payment, the first unlock, each new station): 30–150 methods at once, 10–30 ms on a quiet
/// machine and several times that on a busy one, all inside one frame. Compiled ahead on another core, the frame finds
/// the code ready. Generic methods over type arguments not known here, and methods with no body, are left to run-time.
/// </summary>
internal static class CodeWarmUp
{
    private static readonly string[] Assemblies = ["Pottlewick.Engine", "Pottlewick.Game", "Pottlewick.Services", "pottlewick"];

    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int _started;

    /// <summary>
    /// Starts the compiling, once a process; returns at once. The thread is a background one: leaving never waits for it.
    /// </summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            new Thread(CompileAll) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    private static void CompileAll()
    {
        foreach (var name in Assemblies)
        {
            Assembly assembly;
            try
            {
                assembly = Assembly.Load(name);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var type in types)
            {
                if (type is not null && !type.ContainsGenericParameters)
                {
                    CompileType(type);
                }
            }
        }
    }

    private static void CompileType(Type type)
    {
        foreach (var method in type.GetMethods(Everything))
        {
            Compile(method);
        }

        foreach (var ctor in type.GetConstructors(Everything))
        {
            Compile(ctor);
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
            (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException or MissingMethodException)
        {
            // A method the runtime cannot prepare ahead is compiled when it first runs, as before.
        }
    }
}
