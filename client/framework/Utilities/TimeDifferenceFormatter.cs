using System.Globalization;

namespace Vallorin.Framework.Utilities;

/// <summary>How long ago something happened, in the few words the social panels show.</summary>
public static class TimeDifferenceFormatter
{
    /// <summary>
    /// "Just now" under a minute (a moment in the future included), then whole minutes up to 60, whole hours up to
    /// 24, and whole days. The plural is kept for 1: the panels read "1 hours ago".
    /// </summary>
    public static string Simple(TimeSpan difference)
    {
        if (difference.TotalMinutes < 1) return "Just now";
        if (difference.TotalMinutes <= 60) return Whole(difference.TotalMinutes) + " minutes ago";
        if (difference.TotalHours <= 24) return Whole(difference.TotalHours) + " hours ago";
        return Whole(difference.TotalDays) + " days ago";
    }

    private static string Whole(double total) => ((int)MathF.Floor((float)total)).ToString(CultureInfo.InvariantCulture);
}
