using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Scenes;

/// <summary>
/// Compiles the game's, the engine's and the window back-end's methods ahead of their first call, so that the frame entering
/// the table does not wait for the JIT and the type loader. Run on a worker while a screen waits anyway.
/// A natively compiled build has nothing to compile and returns at once.
/// </summary>
public static class TableCodeWarmer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                          BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every method that needs no type argument of its own; returns how many.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only runs with a JIT, where nothing is trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = "Only runs with a JIT, where nothing is trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only runs with a JIT, where nothing is trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only runs with a JIT, where nothing is trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only runs with a JIT, where nothing is trimmed.")]
    public static int Warm()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        int compiled = 0;
        // The game, the engine and its window back-end (loaded by the executable, unknown to the game).
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsOurs(assembly)) continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.OfType<Type>().ToArray();
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                // A class made from a generic one (a game's card over the shared card behaviour) runs the
                // generic base's code with its own type arguments: compile that too.
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    if (t != type && !t.IsConstructedGenericType) break;
                    compiled += WarmDeclared(t);
                }
            }
        }
        return compiled;
    }

    private static bool IsOurs(Assembly assembly) =>
        assembly == typeof(TableCodeWarmer).Assembly || assembly == typeof(Runtime).Assembly ||
        assembly.GetName().Name == EngineBackEnd;

    private const string EngineBackEnd = "Pelloran.Engine.Raylib";

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only runs with a JIT, where nothing is trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only runs with a JIT, where nothing is trimmed.")]
    private static int WarmDeclared(Type type)
    {
        int compiled = 0;
        var instantiation = type.IsConstructedGenericType ? type.GenericTypeArguments.Select(a => a.TypeHandle).ToArray() : null;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters && method.IsGenericMethodDefinition) continue;
            if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
            if (method.GetMethodBody() == null) continue;
            try
            {
                if (instantiation != null) RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle);
                compiled++;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Some methods cannot be made ahead (one only native code may call, say): their first call
                // compiles them, as it would have anyway.
            }
        }
        return compiled;
    }
}
