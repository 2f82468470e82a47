using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Tami.Engine.Tests.Modules;

/// <summary>
/// Which engine module uses which: a module is the first namespace part below Tami.Engine (the folder
/// under src/Engine). The compiled assembly gives every type a module's code touches (signatures,
/// attributes, locals and each member its method bodies call, load or create); the sources add what
/// the compiler folds away (constants, enum values, nameof), seen through their usings and qualified names.
/// </summary>
public sealed partial class ModuleGraph
{
    private const string Root = "Tami.Engine.";
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private readonly Assembly _assembly;

    /// <summary>For each module, the modules it uses, each with one place that shows the use.</summary>
    public SortedDictionary<string, SortedDictionary<string, string>> Edges { get; } = new(StringComparer.Ordinal);

    public SortedSet<string> Modules { get; } = new(StringComparer.Ordinal);

    private ModuleGraph(Assembly assembly) => _assembly = assembly;

    public static ModuleGraph Of(Assembly assembly, string? sourceFolder)
    {
        var graph = new ModuleGraph(assembly);
        foreach (Type type in assembly.GetTypes())
        {
            graph.AddType(type);
        }
        if (sourceFolder is not null)
        {
            graph.AddSources(sourceFolder);
        }
        return graph;
    }

    /// <summary>The engine's source folder in this checkout, or null when the tests run elsewhere.</summary>
    public static string? FindSourceFolder()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "src", "Engine");
            if (File.Exists(Path.Combine(candidate, "Engine.csproj")))
            {
                return candidate;
            }
        }
        return null;
    }

    public static string? ModuleOf(string? ns)
    {
        if (ns is null || !ns.StartsWith(Root, StringComparison.Ordinal))
        {
            return null;
        }
        int end = ns.IndexOf('.', Root.Length);
        return end < 0 ? ns[Root.Length..] : ns[Root.Length..end];
    }

    private void AddType(Type type)
    {
        string? from = ModuleOf(type.Namespace);
        if (from is null)
        {
            return;
        }
        Modules.Add(from);
        string where = type.FullName ?? type.Name;
        Use(from, where, type.BaseType);
        foreach (Type i in type.GetInterfaces())
        {
            Use(from, where, i);
        }
        UseAttributes(from, where, type.GetCustomAttributesData());
        foreach (FieldInfo f in type.GetFields(Declared))
        {
            Use(from, where, f.FieldType);
            UseAttributes(from, where, f.GetCustomAttributesData());
        }
        foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            string at = where + "." + m.Name;
            if (m is MethodInfo mi)
            {
                Use(from, at, mi.ReturnType);
            }
            foreach (ParameterInfo p in m.GetParameters())
            {
                Use(from, at, p.ParameterType);
            }
            UseAttributes(from, at, m.GetCustomAttributesData());
            UseBody(from, at, type, m);
        }
    }

    private void UseAttributes(string from, string where, IList<CustomAttributeData> attributes)
    {
        foreach (CustomAttributeData a in attributes)
        {
            Use(from, where, a.AttributeType);
            foreach (CustomAttributeTypedArgument arg in a.ConstructorArguments)
            {
                Use(from, where, arg.Value as Type);
            }
        }
    }

    private void UseBody(string from, string where, Type type, MethodBase method)
    {
        MethodBody? body = method.GetMethodBody();
        if (body is null)
        {
            return;
        }
        foreach (LocalVariableInfo local in body.LocalVariables)
        {
            Use(from, where, local.LocalType);
        }
        byte[] il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        Type[]? typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    UseMember(from, where, method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs));
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + (4 * BitConverter.ToInt32(il, i));
                    break;
                default:
                    i += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private void UseMember(string from, string where, MemberInfo? member)
    {
        switch (member)
        {
            case Type t:
                Use(from, where, t);
                break;
            case MethodInfo m:
                Use(from, where, m.DeclaringType);
                foreach (Type a in m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes)
                {
                    Use(from, where, a);
                }
                break;
            case not null:
                Use(from, where, member.DeclaringType);
                break;
        }
    }

    private void Use(string from, string where, Type? type)
    {
        if (type is null)
        {
            return;
        }
        if (type.HasElementType)
        {
            Use(from, where, type.GetElementType());
            return;
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (Type a in type.GetGenericArguments())
            {
                Use(from, where, a);
            }
            type = type.GetGenericTypeDefinition();
        }
        if (type.IsGenericParameter || type.Assembly != _assembly)
        {
            return;
        }
        Add(from, ModuleOf(type.Namespace), where + " uses " + type.FullName);
    }

    private void Add(string from, string? to, string where)
    {
        if (to is null || to == from)
        {
            return;
        }
        if (!Edges.TryGetValue(from, out SortedDictionary<string, string>? targets))
        {
            Edges[from] = targets = new SortedDictionary<string, string>(StringComparer.Ordinal);
        }
        targets.TryAdd(to, where);
    }

    private void AddSources(string folder)
    {
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            int slash = relative.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0 || relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }
            string from = relative[..slash];
            foreach (Match m in QualifiedName().Matches(File.ReadAllText(file)))
            {
                Add(from, m.Groups[1].Value, "src/Engine/" + relative + " names " + m.Value);
            }
        }
    }

    [GeneratedRegex(@"\bTami\.Engine\.([A-Z][A-Za-z0-9]*)")]
    private static partial Regex QualifiedName();
}
