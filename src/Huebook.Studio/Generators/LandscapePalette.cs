/*
 * Maps a time of day to a fixed set of sixteen role colours, parsed from hex strings through P
 * each time For is called. The arguments are positional and follow the record's parameter order,
 * so adding or moving a role means editing all five sets in step.
 */
using Huebook.Imaging.Colour;

namespace Huebook.Studio.Generators;

/// <summary>
/// The colours of a landscape by role. Several roles share a colour on purpose (the water reflects the sky,
/// clouds and snow are one white, flowers take the roof's red), which keeps a scene within 16 colours.
/// </summary>
public sealed record LandscapePalette(
    Rgb SkyTop, Rgb SkyMiddle, Rgb SkyLow, Rgb Sun, Rgb Halo, Rgb Cloud,
    Rgb MountainLight, Rgb MountainDark, Rgb HillFar, Rgb HillNear, Rgb Meadow, Rgb Tree,
    Rgb Wood, Rgb Wall, Rgb Roof, Rgb Water)
{
    /// <summary>
    /// Every parameter has the type Rgb, so the compiler can't notice two swapped colours; in
    /// Morning the fourth value, #FFD27A, becomes Sun and the fifth, #FFE9B0, becomes Halo. The
    /// last arm takes whatever the named ones don't, so a new TimeOfDay member without an arm would
    /// get its dark set instead of an error.
    /// </summary>
    public static LandscapePalette For(TimeOfDay time) => time switch
    {
        TimeOfDay.Morning => new(
            P("#9CC8E8"), P("#F4C7C3"), P("#FBE4C4"), P("#FFD27A"), P("#FFE9B0"), P("#F7F4FB"),
            P("#B3A6D1"), P("#8F83B5"), P("#A9CF9B"), P("#84BD7A"), P("#9CD27C"), P("#4F9A63"),
            P("#8A5B3E"), P("#F3D9B6"), P("#D0665A"), P("#8EC3DE")),
        TimeOfDay.Noon => new(
            P("#4E9FE0"), P("#86C2F0"), P("#C4E3F8"), P("#FFE066"), P("#FFF1A8"), P("#F8FBFE"),
            P("#8795B8"), P("#66769A"), P("#7FC36B"), P("#5DAE55"), P("#8CCF5E"), P("#357F45"),
            P("#86573A"), P("#F4E2C4"), P("#D9534F"), P("#3D97CC")),
        TimeOfDay.Evening => new(
            P("#574A8C"), P("#D9708F"), P("#F8A65E"), P("#FF8A3D"), P("#FFC27A"), P("#F6D2D8"),
            P("#7A5A86"), P("#5A4268"), P("#6F8A55"), P("#55713F"), P("#7F9B52"), P("#3C5A3A"),
            P("#6B4430"), P("#E8C49E"), P("#B84A4A"), P("#B06A8C")),
        TimeOfDay.Dawn => new(
            P("#6C7FB8"), P("#C9A3C8"), P("#F6C6B0"), P("#FFB36B"), P("#FFD9A8"), P("#EADFF0"),
            P("#8E86B0"), P("#6C6690"), P("#7EA389"), P("#62896F"), P("#86AE78"), P("#3F6A52"),
            P("#70503C"), P("#EACFB4"), P("#B85A5E"), P("#9AA6D0")),
        _ => new(
            P("#1E2A5C"), P("#2D3F7C"), P("#45609A"), P("#F4E9C0"), P("#FFE39A"), P("#A9B6D8"),
            P("#3A4470"), P("#2B3358"), P("#2F5048"), P("#264238"), P("#34594A"), P("#1D3A2E"),
            P("#4A3530"), P("#6F6C8A"), P("#7E4A5C"), P("#24457A")),
    };

    static Rgb P(string hex) => Rgb.Parse(hex);
}
