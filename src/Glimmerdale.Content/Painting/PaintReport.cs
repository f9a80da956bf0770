namespace Glimmerdale.Content.Painting;

/// <summary>The hour a picture shows; patterns show none.</summary>
internal enum TimeOfDay { None, Day, Dawn, Evening, Night }

/// <summary>The weather a picture shows.</summary>
internal enum SkyWeather { Clear, Cloudy, Snowing }

/// <summary>
/// What the painter painted in a day's picture: its scene and composition, every element it drew, the hour, the
/// weather and the season. The day's line is chosen from this, so it never speaks of what is not there.
/// </summary>
internal sealed record PaintReport(PictureTheme Theme, int Composition, Season Season, Holiday Holiday, TimeOfDay Time, SkyWeather Weather,
    IReadOnlySet<Prop> Drawn, DayLight? Light = null)
{
    public bool Has(Prop prop) => Drawn.Contains(prop);

    public static PaintReport Of(DayLook look, HashSet<Prop> drawn)
    {
        var time = look.Theme switch
        {
            PictureTheme.Pattern => TimeOfDay.None,
            PictureTheme.NightSky => TimeOfDay.Night,
            _ => look.Light switch
            {
                DayLight.Dawn => TimeOfDay.Dawn,
                DayLight.Sunset or DayLight.Evening => TimeOfDay.Evening,
                _ => TimeOfDay.Day,
            },
        };
        var weather = drawn.Contains(Prop.Snowfall) ? SkyWeather.Snowing
            : look.Light is DayLight.Grey or DayLight.Showers ? SkyWeather.Cloudy : SkyWeather.Clear;
        return new PaintReport(look.Theme, CalendarThemes.CompositionOf(look), look.Season, look.Holiday, time, weather, drawn, look.Light);
    }
}
