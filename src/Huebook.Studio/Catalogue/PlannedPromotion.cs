namespace Huebook.Studio.Catalogue;

/// <summary>
/// One house advert of the bundled catalogue: a picture shown coloured in, either for itself or as the way into
/// its category. Only numbered (basic) pictures are promoted: they open straight into colouring, with nothing locked.
/// </summary>
public sealed record PlannedPromotion(string Id, string Kind, PlannedPicture Picture, string Title, string Text)
{
    const int LatestPromoted = 4;

    public string ImagePath => $"promotions/{Picture.Stem}.png";

    /// <summary>The first few latest pictures, then every basic category through its first picture.</summary>
    public static IReadOnlyList<PlannedPromotion> Choose(CataloguePlan plan)
    {
        var byId = plan.Pictures.ToDictionary(p => p.Id, StringComparer.Ordinal);
        var basic = plan.Categories.Where(c => c.Kind == "basic").ToList();
        var promotions = new List<PlannedPromotion>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in plan.Latest)
        {
            if (promotions.Count == LatestPromoted) break;
            var picture = byId[id];
            if (!basic.Any(c => picture.Cids.Contains(c.Cid)) || !used.Add(picture.Stem)) continue;
            promotions.Add(new(Next(promotions), "picture", picture, "New to colour", picture.Description));
        }
        foreach (var category in basic)
        {
            var first = plan.Pictures.FirstOrDefault(p => p.Cids.Contains(category.Cid) && !p.IsSpecial);
            if (first is null || !used.Add(first.Stem)) continue;
            promotions.Add(new(Next(promotions), "category", first, category.Name, category.Description));
        }
        return promotions;
    }

    static string Next(List<PlannedPromotion> promotions) =>
        (promotions.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
