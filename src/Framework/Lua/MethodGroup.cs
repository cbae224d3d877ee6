using System.Reflection;
using System.Text;
using LuaState = KeraLua.Lua;

namespace PetHost.Framework.Lua;

/// <summary>
/// All overloads of one bound method name (or a type's constructors). Each overload contributes one
/// candidate per number of Lua arguments it accepts: optional trailing parameters may be left out and a
/// params array takes the rest. A call picks the candidates for its argument count and, when several are
/// left, the one whose parameter types fit the Lua values best. Invokers compile on first use.
/// </summary>
internal sealed class MethodGroup
{
    private readonly string name;
    private readonly Type? selfType;
    private readonly int firstArgument;
    private readonly List<Candidate> candidates = [];
    private readonly InvokerCompiler compiler;
    private readonly LuaMarshal marshal;
    private readonly int fixedTop;
    private readonly Candidate? only;

    /// <param name="selfType">The instance type for instance methods (the target sits below the arguments), else null.</param>
    /// <param name="fixedArity">
    /// For methods: when every overload takes the same number of Lua arguments and returns the same number of
    /// values, a call reads missing arguments as nil and ignores extra ones, as a Lua function with that many
    /// parameters does.
    /// </param>
    public MethodGroup(string name, Type? selfType, IEnumerable<MethodBase> overloads, int firstArgument, InvokerCompiler compiler, LuaMarshal marshal, bool fixedArity = false)
    {
        this.name = name;
        this.selfType = selfType;
        this.firstArgument = firstArgument;
        this.compiler = compiler;
        this.marshal = marshal;
        foreach (var method in overloads)
        {
            AddCandidates(method);
        }

        fixedTop = fixedArity && FixedArgumentCount() is int count ? count + firstArgument - 1 : -1;
        only = fixedTop >= 0 && candidates.Count == 1 ? candidates[0] : null;
    }

    public int Call(LuaState l)
    {
        if (only != null)
        {
            // One overload of one shape: Lua reads an index past the top as no value, which the readers take
            // for nil, and extra arguments lie below the results, so the arguments need no counting.
            only.Invoker ??= compiler.Compile(only.Method, only.Supplied, only.Variadic, firstArgument);
            return only.Invoker(l, only.Supplied);
        }

        var top = LuaNative.GetTop(l.Handle);
        if (fixedTop >= 0 && top != fixedTop)
        {
            if (fixedTop > top)
            {
                LuaMarshal.EnsureStack(l, fixedTop - top);
            }

            LuaNative.SetTop(l.Handle, fixedTop);
            top = fixedTop;
        }

        var argumentCount = top - firstArgument + 1;
        var candidate = Select(l, argumentCount);
        candidate.Invoker ??= compiler.Compile(candidate.Method, candidate.Supplied, candidate.Variadic, firstArgument);
        return candidate.Invoker(l, argumentCount);
    }

    private Candidate Select(LuaState l, int argumentCount)
    {
        if (candidates.Count == 1 && candidates[0].Accepts(argumentCount))
        {
            return candidates[0];
        }

        Candidate? only = null;
        var matches = 0;
        foreach (var c in candidates)
        {
            if (c.Accepts(argumentCount))
            {
                only ??= c;
                matches++;
            }
        }

        if (matches == 1)
        {
            return only!;
        }

        Candidate? best = null;
        var bestScore = -1;
        if (matches > 1)
        {
            foreach (var c in candidates)
            {
                var score = c.Accepts(argumentCount) ? Score(l, c, argumentCount) : -1;
                if (score > bestScore)
                {
                    best = c;
                    bestScore = score;
                }
            }
        }

        if (best == null && selfType != null && !selfType.IsInstanceOfType(marshal.ToHostObject(l, 1)))
        {
            throw new LuaBindingException($"calling {selfType.Name}.{name} on {marshal.Describe(l, 1)}; use ':' for methods");
        }

        return best ?? throw new LuaBindingException($"no overload of '{name}' takes ({DescribeArguments(l, argumentCount)})");
    }

    private int Score(LuaState l, Candidate candidate, int argumentCount)
    {
        var total = 0;
        for (var i = 0; i < argumentCount; i++)
        {
            var fit = marshal.Fit(l, firstArgument + i, candidate.ParameterTypeAt(i));
            if (fit == 0)
            {
                return -1;
            }

            total += fit;
        }

        // Among equal fits, prefer the overload that needs no defaults filled in.
        return (total * 2) + (candidate.Exact ? 1 : 0);
    }

    private string DescribeArguments(LuaState l, int argumentCount)
    {
        var text = new StringBuilder();
        for (var i = 0; i < argumentCount; i++)
        {
            text.Append(i == 0 ? string.Empty : ", ").Append(marshal.Describe(l, firstArgument + i));
        }

        return text.ToString();
    }

    private int? FixedArgumentCount()
    {
        if (candidates.Count == 0 || candidates.Any(c => c.Variadic))
        {
            return null;
        }

        var arguments = candidates.Select(c => c.Supplied).Distinct().ToArray();
        var results = candidates.Select(c => ResultCount(c.Method)).Distinct().ToArray();
        return arguments.Length == 1 && results.Length == 1 ? arguments[0] : null;
    }

    private static int ResultCount(MethodBase method) =>
        (method is MethodInfo { ReturnType: var type } && type == typeof(void) ? 0 : 1)
        + method.GetParameters().Count(p => p.ParameterType.IsByRef);

    private void AddCandidates(MethodBase method)
    {
        var visible = method.GetParameters().Where(p => !p.ParameterType.IsByRef).ToArray();
        var variadic = visible.Length > 0 && visible[^1].IsDefined(typeof(ParamArrayAttribute));
        var types = visible.Select(p => p.ParameterType).ToArray();
        if (variadic)
        {
            candidates.Add(new Candidate(method, visible.Length - 1, true, types));
            return;
        }

        var required = visible.Length;
        while (required > 0 && visible[required - 1].IsOptional)
        {
            required--;
        }

        for (var supplied = visible.Length; supplied >= required; supplied--)
        {
            candidates.Add(new Candidate(method, supplied, false, types));
        }
    }

    private sealed class Candidate(MethodBase method, int supplied, bool variadic, Type[] parameterTypes)
    {
        public MethodBase Method { get; } = method;

        public int Supplied { get; } = supplied;

        public bool Variadic { get; } = variadic;

        public bool Exact => Variadic || Supplied == parameterTypes.Length;

        public Invoker? Invoker { get; set; }

        public bool Accepts(int argumentCount) => Variadic ? argumentCount >= Supplied : argumentCount == Supplied;

        public Type ParameterTypeAt(int index) => index < Supplied || !Variadic
            ? parameterTypes[index]
            : parameterTypes[^1].GetElementType()!;
    }
}
