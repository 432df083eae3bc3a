using Quirelle.Engine.UI;
using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

/// <summary>
/// The text slots of a theme, whichever filler holds them: the video fillers' message, date and
/// month slots (the standard one's year, time and weekday slots too) or a card's. The text code
/// writes the user's texts and today's date through it, so a card shows them as a slideshow does.
/// </summary>
public sealed record TextSlots(Text[] Names, Text[] Dates, Text[] Months, Text[] Years, Text[] Times, Text[] Weekdays, Action CopyToInstances)
{
    public static TextSlots Of(VideoSlotFiller filler) => filler is VideoImageLoop standard
        ? new(standard.YourName_BDay_video, standard.Date_Bday_video, standard.Month_Bday_video,
            standard.Year_Bday_video, standard.Time_Bday_video, standard.Dayofweek_Bday_video, standard.load_multipleInstanceOfText)
        : new(filler.YourName_BDay_video, filler.Date_Bday_video, filler.Month_Bday_video, [], [], [], filler.load_multipleInstanceOfText);

    /// <summary>A card's slots; a card has no text mirrors.</summary>
    public static TextSlots Of(CardSlotFiller card) => new(card.YourName_BDay, card.Date_Bday, card.Month_Bday, [], [], [], () => { });

    /// <summary>
    /// The slots the standard flavour's text code uses for themes not of type "1": the Vexa
    /// component set's filler, or, in a card theme, the standard card's; else the standard
    /// filler, for a theme started without its preview (the editor then has no theme type, and
    /// a slideshow kept the template's date in the editor and the video).
    /// </summary>
    public static TextSlots? SecondLayout() =>
        Singleton.Alive(VideoImageLoopVexa.instance) is { } filler ? Of(filler)
        : Singleton.Alive(CardImageLoop.instance) is { } card ? Of(card)
        : Singleton.Alive(VideoImageLoop.instance) is { } standard ? Of(standard)
        : null;

    /// <summary>Whatever slots the standard flavour's theme has: the standard filler's, else the second layout's.</summary>
    public static TextSlots? OfStandardTheme() =>
        Singleton.Alive(VideoImageLoop.instance) is { } filler ? Of(filler) : SecondLayout();

    public bool Any => Names.Length > 0 || Dates.Length > 0 || Months.Length > 0;
}
