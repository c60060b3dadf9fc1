using System.Globalization;

namespace Content.Files;

/// <summary>The field must be in the file; without this a field keeps the definition's default.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute;

/// <summary>Not read from files: worked out from the fields that are.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInFileAttribute : Attribute;

/// <summary>A check on a number (or on every number of a list or vector).</summary>
public abstract class NumberRuleAttribute : Attribute
{
    /// <summary>The problem with <paramref name="v"/>, or null when it passes.</summary>
    public abstract string? Check(double v);

    protected static string N(double v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}

/// <summary>Strictly greater than the bound.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AboveAttribute(double bound) : NumberRuleAttribute
{
    public override string? Check(double v) => v > bound ? null : $"must be > {N(bound)}, got {N(v)}";
}

/// <summary>Greater than or equal to the bound.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AtLeastAttribute(double bound) : NumberRuleAttribute
{
    public override string? Check(double v) => v >= bound ? null : $"must be >= {N(bound)}, got {N(v)}";
}

/// <summary>Within the closed range.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class WithinAttribute(double min, double max) : NumberRuleAttribute
{
    public override string? Check(double v) => v >= min && v <= max ? null : $"must be within {N(min)}…{N(max)}, got {N(v)}";
}

/// <summary>How many entries a list may have.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CountAttribute(int min, int max = int.MaxValue) : Attribute
{
    public string? Check(int n)
    {
        if (n >= min && n <= max) return null;
        if (max == int.MaxValue) return $"needs at least {min} entries, got {n}";
        return min == max ? $"needs exactly {min} entries, got {n}" : $"needs {min} to {max} entries, got {n}";
    }
}

/// <summary>A definition that checks itself after its fields are read (rules across fields).</summary>
public interface IContentChecked
{
    void Check(ContentCheck check);
}

/// <summary>Reports a problem at a field of the entry being read.</summary>
public readonly struct ContentCheck
{
    private readonly ContentReader _reader;
    private readonly string _path;

    internal ContentCheck(ContentReader reader, string path)
    {
        _reader = reader;
        _path = path;
    }

    /// <summary>Stops the load with <paramref name="problem"/> at <paramref name="field"/> (a path below this definition).</summary>
    public ContentException Fail(string field, string problem) => _reader.Error(ContentReader.Join(_path, field), problem);

    /// <summary>Throws when <paramref name="ok"/> is false.</summary>
    public void Require(bool ok, string field, string problem)
    {
        if (!ok) throw Fail(field, problem);
    }
}

/// <summary>The field's name in the files, where it differs from the member's lower-camel name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FileNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
