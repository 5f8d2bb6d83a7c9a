using System.Reflection;
using System.Runtime.CompilerServices;

namespace CubeTug;

/// <summary>
/// Compiles the game's own methods on worker threads while the window opens, so that the boot, the first frames
/// and the first drawing find much of their code ready (all of it on a first start, which has no compilation
/// profile to replay; what ready-to-run code leaves to the compiler in a published build). Stopped, and waited
/// for, once the window is open and before the game builds anything: a class's static initialiser that
/// compiling may run meanwhile never meets the main thread writing the same table.
/// </summary>
internal sealed class StartupCompiler
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    readonly List<Thread> m_threads = new();
    volatile bool m_stop;

    /// <summary>One worker per assembly, in the order given.</summary>
    public static StartupCompiler Start(params Assembly[] assemblies)
    {
        var compiler = new StartupCompiler();
        foreach (var assembly in assemblies)
        {
            var thread = new Thread(() => compiler.Compile(assembly)) { IsBackground = true, Name = "start-up compiler" };
            compiler.m_threads.Add(thread);
            thread.Start();
        }
        return compiler;
    }

    /// <summary>The workers, one per assembly.</summary>
    internal IReadOnlyList<Thread> workers => m_threads;

    /// <summary>Stops the workers after the method each is compiling, and waits for them.</summary>
    public void Stop()
    {
        m_stop = true;
        foreach (var thread in m_threads) thread.Join();
    }

    void Compile(Assembly assembly)
    {
        Type[] types;
        MethodInfo[] methods;
        ConstructorInfo[] constructors;
        try { types = assembly.GetTypes(); }
        catch (Exception) { return; }
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            try { methods = type.GetMethods(Declared); constructors = type.GetConstructors(Declared); }
            catch (Exception) { continue; }
            foreach (var method in methods)
            {
                if (m_stop) return;
                if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method);
            }
            foreach (var constructor in constructors)
            {
                if (m_stop) return;
                if (!constructor.IsStatic) Prepare(constructor);
            }
        }
    }

    static void Prepare(MethodBase method)
    {
        // methods the runtime supplies itself (delegates' Invoke, extern calls) have no body to compile
        if ((method.MethodImplementationFlags & MethodImplAttributes.CodeTypeMask) != MethodImplAttributes.IL
            || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || method.DeclaringType?.IsSubclassOf(typeof(Delegate)) == true) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception)
        {
            // whatever stops one method (a kind the runtime will not prepare ahead, a type that does not load)
            // must not end the process from a background thread: that method is compiled when first called
        }
    }
}
