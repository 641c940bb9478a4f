/*
 * Checks the direction of dependencies in two ways. The engine and game assemblies are tested by
 * the names of the assemblies they reference. Inside the game assembly, where references can't
 * tell rules from content, each type that IsRules accepts is passed to UsedTypes, which gathers
 * types from its metadata and asks BodyTypes to walk the IL of its methods; IsContent then picks
 * out the violations. A further test runs the same scan on a small nested class, so a scan that
 * has gone blind can't pass unnoticed.
 */
using System.Reflection;
using System.Reflection.Emit;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Architecture;

/// <summary>
/// The layers hold: the engine knows neither the game nor the window library, the game does not draw, and the rules
/// (flow, weapons, enemies, encounters, the character framework, the shared types and the platform seams) never
/// reach into content. Checked on the compiled assemblies, method bodies included, so a fully qualified name slips
/// through no more than a using does.
/// </summary>
public sealed class LayerTests
{
    /// <summary>
    /// Both assemblies are found through a type inside them, so moving that type to another
    /// assembly would change what is tested.
    /// </summary>
    static readonly Assembly Engine = typeof(World).Assembly;
    static readonly Assembly Game = typeof(SaveSystem).Assembly;

    static readonly string[] RulesNamespaces =
    [
        "Strikepoint.Game.Flow", "Strikepoint.Game.Weapons", "Strikepoint.Game.Enemies", "Strikepoint.Game.Encounters",
        "Strikepoint.Game.Framework", "Strikepoint.Game.Common", "Strikepoint.Game.Platform",
    ];

    const string ContentNamespace = "Strikepoint.Game.Content";

    [Theory]
    [InlineData("Strikepoint.Engine", "Strikepoint.Game")]
    [InlineData("Strikepoint.Engine", "Raylib-cs")]
    [InlineData("Strikepoint.Engine", "Strikepoint.Desktop")]
    [InlineData("Strikepoint.Game", "Raylib-cs")]
    [InlineData("Strikepoint.Game", "Strikepoint.Desktop")]
    public void An_inner_layer_does_not_reference_an_outer_one(string assembly, string forbidden)
    {
        // Any name other than the engine's selects the game, so a third assembly needs a branch
        // here as well as a row.
        var a = assembly == "Strikepoint.Engine" ? Engine : Game;
        // The C# compiler records only assemblies whose types are used, so an unused project
        // reference doesn't fail this.
        Assert.DoesNotContain(a.GetReferencedAssemblies(), r => r.Name == forbidden);
    }

    [Fact]
    public void The_rules_never_reach_into_content()
    {
        // Violations are collected before asserting, so one run shows them all, without duplicates
        // and in a stable order.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in Game.GetTypes())
        {
            // GetTypes also returns nested types, which report their outer type's namespace, so a
            // violation in one can be listed under both names.
            if (!IsRules(type)) continue;
            foreach (var used in UsedTypes(type))
                if (IsContent(used)) found.Add($"{type.FullName} uses {used.FullName}");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_check_sees_a_content_type_used_inside_a_method_body()
    {
        // The scan must see past signatures: this method's body is the only place content appears.
        var used = UsedTypes(typeof(ReachesIntoContent)).ToList();
        // Without this, a scan that found nothing would leave the rules test passing for the wrong
        // reason.
        Assert.Contains(used, IsContent);
    }

    sealed class ReachesIntoContent
    {
        /// <summary>
        /// Returning int keeps content out of the signature. The method needs no call, since only
        /// its IL is read.
        /// </summary>
        public static int Count() => Content.LevelTable.Game.Rows.Count;
    }

    static bool IsRules(Type type)
    {
        // A type in the global namespace has a null namespace, which becomes empty and matches no
        // entry. The added dot accepts Strikepoint.Game.Flow.Menus but not
        // Strikepoint.Game.Flowers.
        string ns = type.Namespace ?? "";
        foreach (var r in RulesNamespaces)
            if (ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal)) return true;
        return false;
    }

    static bool IsContent(Type type)
    {
        string ns = type.Namespace ?? "";
        return ns == ContentNamespace || ns.StartsWith(ContentNamespace + ".", StringComparison.Ordinal);
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a type answers only for what it declares
    /// itself, plus its base type.
    /// </summary>
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type a type names: its base and interfaces, its fields, properties and signatures, its attributes,
    /// and what its method bodies create, call, read and cast to.</summary>
    static IEnumerable<Type> UsedTypes(Type type)
    {
        // The set is both the result and the guard that stops Add from unpacking a type twice.
        var seen = new HashSet<Type>();
        // Unwraps arrays, by-refs and generics down to their parts: List<Foo[]> adds the list,
        // then Foo[], then Foo. Null is accepted because an interface has no base type.
        void Add(Type? t)
        {
            if (t == null || !seen.Add(t)) return;
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Add(a);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        // GetMethods leaves constructors out, and field initialisers compile into them, so they
        // are joined on here. Property accessors already come with the methods.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var t in BodyTypes(m)) Add(t);
        }
        // Lambdas with captures, iterators and async methods keep their bodies in nested types, so
        // the recursion is needed to see that code.
        foreach (var nested in type.GetNestedTypes(All))
            foreach (var t in UsedTypes(nested)) Add(t);
        return seen;
    }

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, which is how BodyTypes looks instructions up.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Walks the IL one instruction at a time. Each operand must be skipped by its exact size, or
    /// the bytes after it would be read as opcodes.
    /// </summary>
    static IEnumerable<Type> BodyTypes(MethodBase method)
    {
        byte[]? il;
        // An abstract method has no body and gives null. The result goes through a local because
        // C# forbids yield return inside a try with a catch.
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { il = null; }
        if (il == null) yield break;
        var module = method.Module;
        // Tokens in generic code may refer to type parameters, which can only be resolved with
        // these arguments.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE starts a two-byte opcode: FE 01 becomes 0xFE01, or -511 as a short, matching
            // OpCode.Value. Other opcodes are one byte.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                {
                    int token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    // A token that can't be resolved leaves member null: nothing is yielded, but
                    // its four bytes are still skipped.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    // The field or return type counts too, so content obtained through a member of
                    // some other type is also found.
                    if (member is FieldInfo f) yield return f.FieldType;
                    if (member is MethodInfo m) yield return m.ReturnType;
                    i += 4;
                    break;
                }
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: three
                    // targets take 4 + 12 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                default:
                    // The remaining operand kinds, such as long branches, 32-bit integers, strings
                    // and short floats, take four bytes.
                    i += 4;
                    break;
            }
        }
    }
}
