using System.Globalization;

namespace Vallorin.Deterministic;

/// <summary>The log lines of materializing; the wording names what was authored wrong and in which template.</summary>
public static class PrototypeMessages
{
    /// <summary>A dictionary entry whose key an earlier entry already had: the earlier value stays.</summary>
    public static void DuplicateKey(string field, object key, in MaterializeContext context)
        => Log.Error(string.Format(CultureInfo.InvariantCulture,
            "Template {0}: {1} lists key {2} more than once; the first entry is kept.", context.TemplateName, field, key));

    /// <summary>A fixed array authored with another length than its slots.</summary>
    public static void FixedArrayLength(string field, int length, int expected, int used, in MaterializeContext context)
        => Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Template {0}: {1} has {2} entries where {3} are expected; {4} used.", context.TemplateName, field, length, expected, used));
}
