using System.Globalization;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Editor;

/// <summary>Today's date in the theme's slots, and the rule by which slots are read into the text record.</summary>
public abstract partial class ThemeEditor
{
    /// <summary>The device's local time; tests set a day of their own.</summary>
    internal Func<DateTime> Today { get; set; } = () => DateTime.Now;

    /// <summary>Every date slot gets today's day of month (no leading zero), every month slot its English name.</summary>
    protected void PutDate(Text[] dates, Text[] months)
    {
        var now = Today();
        foreach (var t in dates) t.Content = now.Day.ToString(CultureInfo.InvariantCulture);
        foreach (var t in months) t.Content = FullMonth[now.Month - 1];
    }

    /// <summary>A record field read from its slots: the count of slots, overwritten by each slot's text, so the last slot's text or "0".</summary>
    protected static string FieldRule(Text[] slots)
    {
        var value = slots.Length.ToString(CultureInfo.InvariantCulture);
        foreach (var t in slots) value = t.Content;
        return value;
    }
}
