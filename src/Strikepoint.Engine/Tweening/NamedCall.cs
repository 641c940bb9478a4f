using System.Collections.Concurrent;
using System.Reflection;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tweening;

/// <summary>
/// Calls a parameterless method by name on every component of an object that has one, and does nothing
/// when none has: tween completions name their receiver ("CleanUp") and may well have none. The method
/// of each (component type, name) pair is looked up once and kept.
/// </summary>
internal static class NamedCall
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Shared by every world; tests run worlds on several threads at once.
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Number of components that answered.</summary>
    public static int Send(SceneObject target, string method)
    {
        if (target == null || target.IsRemoved || string.IsNullOrEmpty(method)) return 0;
        int answered = 0;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            var m = Methods.GetOrAdd((c.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (m == null) continue;
            answered++;
            try
            {
                m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch (Exception e) when (target.World.CatchComponentErrors)
            {
                target.World.Log.Error($"{c}: {method} failed: {e}");
            }
        }
        return answered;
    }

    static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null && !m.ContainsGenericParameters) return m;
        }
        return null;
    }
}
