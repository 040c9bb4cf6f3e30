using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Corsa.Game.Run;

namespace Corsa.Engine.Tests.Core;

/// <summary>
/// The field copies that put a reused pooled copy back to its template: the ones the build writes for every
/// behaviour class of the game, against the one written as IL at run time for a class built without them.
/// </summary>
public class FieldCopyTests
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly Assembly[] GameAssemblies = [typeof(Behaviour).Assembly, typeof(PlayerScript).Assembly, typeof(Corsa.Cli.CommandLine).Assembly];

    static List<Type> BehaviourClasses()
    {
        // Each assembly registers its copies as it loads; these tests make instances without running its code.
        foreach (var a in GameAssemblies) RuntimeHelpers.RunModuleConstructor(a.ManifestModule.ModuleHandle);
        return [.. GameAssemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Behaviour))).OrderBy(t => t.FullName)];
    }

    public static TheoryData<Type> ConcreteClasses => [.. BehaviourClasses().Where(t => !t.IsAbstract)];

    [Fact]
    public void EveryBehaviourClassOfTheGameHasAGeneratedCopy()
    {
        var classes = BehaviourClasses();
        Assert.Contains(typeof(PlayerScript), classes);
        Assert.Contains(typeof(AudioSource), classes);
        var missing = classes.Where(t => FieldCopier.Generated(t, out _) is null).Select(t => t.FullName).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void AClassBuiltWithoutGeneratedCopiesIsNamedAndCopiedByWrittenIL()
    {
        Assert.Null(FieldCopier.Generated(typeof(Bolt), out var missing));
        Assert.Equal(typeof(Bolt), missing);
        var (template, copy) = (new Bolt { speed = 3, marks = [1, 2] }, new Bolt { marks = [9] });
        var own = copy.marks;
        FieldCopier.Copy(template, copy, new CloneMap());
        Assert.Equal(3f, copy.speed);
        Assert.Same(own, copy.marks);
        Assert.Equal([1, 2], copy.marks);
    }

    /// <summary>Every field the copy takes holds a value of its own in the template, in the copy and in a second copy;
    /// engine objects alternate between parts of the template (re-pointed to the copy's) and objects outside it
    /// (kept). After the generated copy into one and the IL copy into the other, both hold what the template holds
    /// (re-pointed), their own lists and arrays are refilled in place, and fields kept on reuse are untouched.</summary>
    [Theory]
    [MemberData(nameof(ConcreteClasses))]
    public void TheGeneratedCopyPutsBackWhatTheWrittenOneDoes(Type type) => AssertCopiesAgree(type);

    internal static void AssertCopiesAgree(Type type)
    {
        var chain = new List<FieldInfo>();
        for (var k = type; k != typeof(Behaviour); k = k.BaseType!) chain.AddRange(k.GetFields(Declared));
        bool Kept(FieldInfo f) => f.IsInitOnly || f.IsDefined(typeof(KeepOnReuseAttribute));

        var map = new CloneMap();
        var maker = new Maker(map);
        var template = (Behaviour)RuntimeHelpers.GetUninitializedObject(type);
        var generated = (Behaviour)RuntimeHelpers.GetUninitializedObject(type);
        var written = (Behaviour)RuntimeHelpers.GetUninitializedObject(type);
        foreach (var f in chain)
        {
            f.SetValue(template, maker.Make(f.FieldType, inTemplate: true));
            var own = maker.Make(f.FieldType, inTemplate: false);
            f.SetValue(generated, own);
            f.SetValue(written, Kept(f) ? own : maker.Make(f.FieldType, inTemplate: false));
        }
        var before = chain.ToDictionary(f => f, f => (gen: f.GetValue(generated), il: f.GetValue(written)));

        FieldCopier.Generated(type, out _)!(template, generated, map);
        FieldCopier.WriteIL(type)(template, written, map);

        foreach (var f in chain)
        {
            var name = $"{f.DeclaringType!.Name}.{f.Name}";
            var (gen, il) = (f.GetValue(generated), f.GetValue(written));
            if (Kept(f))
            {
                Assert.True(Same(before[f].gen, gen), $"{name} is kept on reuse, but the generated copy changed it");
                Assert.True(Same(before[f].il, il), $"{name} is kept on reuse, but the written copy changed it");
                continue;
            }
            var expected = maker.Expected(f.GetValue(template));
            Assert.True(Equal(expected, gen), $"{name}: the generated copy holds {Show(gen)}, not {Show(expected)}");
            Assert.True(Equal(expected, il), $"{name}: the written copy holds {Show(il)}, not {Show(expected)}");
            if (before[f].gen is IList && f.FieldType.IsGenericType) Assert.Same(before[f].gen, gen);
            if (before[f].gen is Array) Assert.Same(before[f].gen, gen);
        }
    }

    static string Show(object? value) => value switch
    {
        null => "null",
        EngineObject e => $"{e.GetType().Name} #{RuntimeHelpers.GetHashCode(e)}",
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(Show)) + "]",
        _ => value.ToString() ?? "",
    };

    static bool Same(object? a, object? b) => a is ValueType ? Equals(a, b) : ReferenceEquals(a, b);

    static bool Equal(object? expected, object? actual) => (expected, actual) switch
    {
        (null, null) => true,
        (IList e, IList a) => e.Count == a.Count && Enumerable.Range(0, e.Count).All(i => Equal(e[i], a[i])),
        (ValueType or string, _) => Equals(expected, actual),
        _ => ReferenceEquals(expected, actual),
    };

    /// <summary>Values for fields, each different from every other one made, none a type's default.</summary>
    sealed class Maker(CloneMap map)
    {
        int next = 1;

        public object? Make(Type t, bool inTemplate, int depth = 0)
        {
            int n = next++;
            if (t == typeof(bool)) return inTemplate;
            if (t == typeof(string)) return "text " + n;
            if (t == typeof(char)) return (char)('A' + n % 26);
            if (t.IsEnum) return Enum.ToObject(t, n);
            if (t.IsPrimitive) return Convert.ChangeType(n % 100 + 1, t);
            if (t == typeof(decimal)) return (decimal)n;
            if (Nullable.GetUnderlyingType(t) is { } under) return Make(under, inTemplate, depth);
            if (t.IsValueType)
            {
                var box = RuntimeHelpers.GetUninitializedObject(t);
                if (depth < 3)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                        f.SetValue(box, Make(f.FieldType, inTemplate, depth + 1));
                return box;
            }
            if (t.IsArray)
            {
                var items = Array.CreateInstance(t.GetElementType()!, 2);
                for (int i = 0; i < 2; i++) items.SetValue(Make(t.GetElementType()!, inTemplate, depth + 1), i);
                return items;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t)!;
                for (int i = 0; i < 2; i++) list.Add(Make(t.GetGenericArguments()[0], inTemplate, depth + 1));
                return list;
            }
            if (typeof(Delegate).IsAssignableFrom(t))
            {
                var invoke = t.GetMethod("Invoke")!;
                var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
                return Expression.Lambda(t, Expression.Default(invoke.ReturnType), args).Compile();
            }
            var made = RuntimeHelpers.GetUninitializedObject(Concrete(t));
            // Half the engine objects are parts of the template, which the copy has copies of.
            if (inTemplate && made is EngineObject part && n % 2 == 0)
                map.map[part] = (EngineObject)RuntimeHelpers.GetUninitializedObject(part.GetType());
            return made;
        }

        /// <summary>What a copy should hold after taking <paramref name="value"/> from the template.</summary>
        public object? Expected(object? value) => value switch
        {
            EngineObject e => map.RemapObject(e),
            IList list when value.GetType().IsArray || value.GetType().IsGenericType =>
                list.Cast<object?>().Select(Expected).ToList(),
            _ => value,
        };

        static Type Concrete(Type t)
        {
            if (t == typeof(object)) return typeof(object);
            if (!t.IsAbstract && !t.IsInterface) return t;
            return GameAssemblies.Append(typeof(object).Assembly).SelectMany(a => a.GetTypes())
                .FirstOrDefault(c => !c.IsAbstract && !c.IsInterface && !c.ContainsGenericParameters && !c.IsValueType && t.IsAssignableFrom(c))
                ?? throw new InvalidOperationException($"no class to fill a field of type {t}");
        }
    }
}
