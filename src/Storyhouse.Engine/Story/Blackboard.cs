using System.Text.Json;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Story;

/// <summary>
/// A graph's named variables, which task parameters may read instead of a value of their own. In content a
/// list: <c>"blackboard": [ { "name": "target", "type": "Vector3", "value": [1, 2, 0] }, { "name": "hero", "type": "Transform", "value": "Stage/Hero" } ]</c>.
/// A variable without "value" starts at its type's default.
/// </summary>
public sealed class Blackboard : IContentReadable
{
    public List<Variable> variables = [];

    public Variable? GetVariable(string name)
    {
        foreach (var v in variables)
        {
            if (v.name == name)
                return v;
        }
        return null;
    }

    public bool HasVariable(string name) => GetVariable(name) is not null;

    /// <summary>The variable's value as <typeparamref name="T"/>, or the default when there is no such variable.</summary>
    public T? GetValue<T>(string name) => GetVariable(name) is { } v ? Variable<T>.Convert(v.Value, name) : default;

    /// <summary>Sets a variable, adding one of the value's type when there is none of that name.</summary>
    public void SetValue(string name, object? value)
    {
        if (GetVariable(name) is { } v)
        {
            v.Value = value;
            return;
        }
        var variable = (Variable)Activator.CreateInstance(typeof(Variable<>).MakeGenericType(value?.GetType() ?? typeof(object)))!;
        variable.name = name;
        variable.Value = value;
        variables.Add(variable);
    }

    public Variable<T> AddVariable<T>(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (HasVariable(name))
            throw new ArgumentException($"the blackboard already has a variable '{name}'", nameof(name));
        var v = new Variable<T> { name = name, value = value };
        variables.Add(v);
        return v;
    }

    public void ReadContent(JsonElement e, string location, ReadContext context)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ValueReader.Fault(context, location, "expected a list of variables: [ { \"name\": ..., \"type\": ..., \"value\": ... } ]");
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = $"{location}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw ValueReader.Fault(context, at, "expected { \"name\": ..., \"type\": ..., \"value\": ... }");
            foreach (var p in item.EnumerateObject())
            {
                if (p.Name is not ("name" or "type" or "value"))
                    throw ValueReader.Fault(context, $"{at}.{p.Name}", $"unknown key '{p.Name}'; a variable has \"name\", \"type\" and \"value\"");
            }
            if (!item.TryGetProperty("name", out var nameValue) || nameValue.ValueKind != JsonValueKind.String || nameValue.GetString() is not { Length: > 0 } name)
                throw ValueReader.Fault(context, at, "a variable needs a \"name\"");
            if (HasVariable(name))
                throw ValueReader.Fault(context, at + ".name", $"a second variable named '{name}'");
            if (!item.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
                throw ValueReader.Fault(context, at, "a variable needs a \"type\"");
            var type = VariableTypes.Find(typeValue.GetString()!, out var problem)
                ?? throw ValueReader.Fault(context, at + ".type", problem!);
            var variable = (Variable)Activator.CreateInstance(typeof(Variable<>).MakeGenericType(type))!;
            variable.name = name;
            if (item.TryGetProperty("value", out var value))
                variable.Value = ValueReader.Read(value, type, at + ".value", context);
            variables.Add(variable);
        }
    }
}
