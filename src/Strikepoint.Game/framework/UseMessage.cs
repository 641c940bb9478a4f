using System.Collections.Concurrent;
using System.Reflection;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Calls an operation by name on every component of an object that has one: <c>method(SceneObject user)</c> when
/// the component declares that, else <c>method()</c>. The player's use action sends "PickUpItem" this way because the
/// items disagree on it (the heart wants the user, the ammunition pack takes nothing). Each type is looked up once
/// and kept as a ready-made call, so only the first use of a kind of item pays for reflection.
/// </summary>
public static class UseMessage
{
    const BindingFlags Lookup = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Shared by every world; test worlds run on parallel threads, hence the concurrent map.
    static readonly ConcurrentDictionary<(Type, string), Action<Component, SceneObject>?> calls = new();
    static readonly MethodInfo bindWithUser = typeof(UseMessage).GetMethod(nameof(BindWithUser), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo bindWithoutUser = typeof(UseMessage).GetMethod(nameof(BindWithoutUser), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Calls <paramref name="method"/> on each component of <paramref name="target"/> that has it; returns
    /// how many were called (0, and no log, when none has it).</summary>
    public static int Send(SceneObject? target, string? method, SceneObject? user)
    {
        if (target == null || target.IsRemoved || string.IsNullOrEmpty(method)) return 0;
        var components = target.Components;
        int called = 0;
        // The list may change under a call (an item removing itself): walk a snapshot of its length and re-check.
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved) continue;
            var call = calls.GetOrAdd((c.GetType(), method), static key => Bind(key.Item1, key.Item2));
            if (call == null) continue;
            called++;
            if (!target.World.CatchComponentErrors)
            {
                call(c, user!);
                continue;
            }
            try { call(c, user!); }
            catch (Exception e)
            {
                target.World.Log.Error($"UseMessage: {c.GetType().Name}.{method} on '{target.Name}' failed: {e}");
            }
        }
        return called;
    }

    static Action<Component, SceneObject>? Bind(Type type, string method)
    {
        MethodInfo? withUser = null, withoutUser = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Lookup | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(SceneObject)) && !ps[0].ParameterType.IsByRef) withUser ??= m;
                else if (ps.Length == 0) withoutUser ??= m;
            }
            if (withUser != null) break;
        }
        if (withUser != null) return (Action<Component, SceneObject>)bindWithUser.MakeGenericMethod(withUser.DeclaringType!).Invoke(null, [withUser])!;
        if (withoutUser != null) return (Action<Component, SceneObject>)bindWithoutUser.MakeGenericMethod(withoutUser.DeclaringType!).Invoke(null, [withoutUser])!;
        return null;
    }

    static Action<Component, SceneObject> BindWithUser<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType == typeof(void) && m.GetParameters()[0].ParameterType == typeof(SceneObject))
        {
            var direct = m.CreateDelegate<Action<T, SceneObject>>();
            return (c, user) => direct((T)c, user);
        }
        // Takes a wider type (object) or returns something: go through the slower general call.
        return (c, user) => m.Invoke(c, [user]);
    }

    static Action<Component, SceneObject> BindWithoutUser<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType == typeof(void))
        {
            var direct = m.CreateDelegate<Action<T>>();
            return (c, _) => direct((T)c);
        }
        return (c, _) => m.Invoke(c, null);
    }
}
