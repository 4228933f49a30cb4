using System.Reflection;
using System.Reflection.Emit;
using Backstage.GameState;

namespace Backstage.Tests.Architecture;

/// <summary>
/// The game's folders are layers and a lower one never uses an upper one: the platform knows no
/// game rule; the game state and the platform know nothing of the stage, the play scene, the
/// screens or the online client; the online client knows no picture and no screen (the README's
/// map has the whole order). Checked over the compiled game, every type of a layer with everything it
/// names: its base and interfaces, fields, signatures, locals, attributes, and each type, method
/// and field its code refers to (lambdas and iterators included: they compile to nested types).
/// </summary>
public class LayerTests
{
    private static readonly Assembly Game = typeof(GameManager).Assembly;

    public static TheoryData<string, string[]> Rules => new()
    {
        { "Backstage.GameState", new[] { "Backstage.Stage", "Backstage.Play", "Backstage.Screens", "Backstage.Online", "Backstage.LookAt" } },
        { "Backstage.Platform", new[] { "Backstage.GameState", "Backstage.Stage", "Backstage.Play", "Backstage.Screens", "Backstage.Online", "Backstage.LookAt" } },
        { "Backstage.Online", new[] { "Backstage.Stage", "Backstage.Play", "Backstage.Screens", "Backstage.LookAt" } },
        { "Backstage.Stage", new[] { "Backstage.Play", "Backstage.Screens", "Backstage.Online", "Backstage.LookAt" } },
        { "Backstage.Play", new[] { "Backstage.Screens", "Backstage.Online", "Backstage.LookAt" } },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_layer_uses_no_type_of_the_layers_above_it(string layer, string[] above)
    {
        var uses = Uses(layer)
            .Where(u => above.Any(ns => In(u.used, ns)))
            .Select(u => u.user + " uses " + u.used.FullName)
            .Distinct()
            .OrderBy(s => s, StringComparer.Ordinal)
            .ToList();
        Assert.True(uses.Count == 0, string.Join("\n", uses));
    }

    [Fact]
    public void The_scan_sees_what_a_screen_uses()
    {
        // the screens build on the stage's widgets and reach the online client: a scan blind to
        // either would let every rule above pass without looking
        var used = Uses("Backstage.Screens").Select(u => u.used.Namespace).ToHashSet();
        Assert.Contains("Backstage.Stage", used);
        Assert.Contains("Backstage.Online", used);
        Assert.Contains("Backstage.GameState", used);
    }

    // ------------------------------------------------------------------ the scan

    private static bool In(Type t, string ns) => t.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));

    private static IEnumerable<(string user, Type used)> Uses(string layer)
    {
        foreach (var type in Game.GetTypes().Where(t => In(t, layer)))
            foreach (var used in Named(type).SelectMany(Flatten))
                if (used.Assembly == Game) yield return (type.FullName ?? type.Name, used);
    }

    /// <summary>A type with its element type and generic arguments, all the way down.</summary>
    private static IEnumerable<Type> Flatten(Type? t)
    {
        if (t == null || t.IsGenericParameter) yield break;
        if (t.HasElementType) { foreach (var e in Flatten(t.GetElementType())) yield return e; yield break; }
        yield return t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Flatten(a)) yield return e;
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                          | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type?> Named(Type type)
    {
        yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var a in type.GetCustomAttributesData()) yield return a.AttributeType;
        foreach (var f in type.GetFields(Declared)) yield return f.FieldType;
        foreach (var p in type.GetProperties(Declared)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(Declared)) yield return e.EventHandlerType;
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)).Append(type.TypeInitializer).OfType<MethodBase>().Distinct())
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables) yield return l.LocalType;
            foreach (var r in Referenced(m, body.GetILAsByteArray())) yield return r;
        }
    }

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static LayerTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (v < 0x100) OneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) TwoByte[v & 0xff] = op;
        }
    }

    /// <summary>The types, and the declaring types of the methods and fields, that a method's code refers to.</summary>
    private static IEnumerable<Type?> Referenced(MethodBase m, byte[]? il)
    {
        if (il == null) yield break;
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            var op = il[i] == 0xfe ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8: case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField: case OperandType.InlineMethod: case OperandType.InlineTok: case OperandType.InlineType:
                {
                    var member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f: yield return f.DeclaringType; yield return f.FieldType; break;
                        case MethodBase mb:
                            yield return mb.DeclaringType;
                            if (mb is MethodInfo mi)
                            {
                                yield return mi.ReturnType;
                                if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) yield return a;
                            }
                            break;
                    }
                    break;
                }
                default: i += 4; break;   // InlineI, InlineBrTarget, InlineSig, InlineString, ShortInlineR
            }
        }
    }
}
