/*
 * Carries fetched lists from ServerApi to whoever subscribed. Subscribing edits a delegate field
 * in the current engine's Handlers; ServerApi picks the matching field once an answer or offline
 * copy has parsed, and invokes it if it is not null. Subscribers share one list instance, so an
 * edit by one is seen by the next.
 */
using Huebook.Platform.Scenes;

namespace Huebook.Catalogue;

public delegate void ArtDataFetched(List<HDWallpaper> list);

public delegate void CategoryListFetched(List<Category> list);

/// <summary>
/// catId is the id the request was made with, not one read from the answer.
/// </summary>
public delegate void CategoryArtsFetched(string catId, List<HDWallpaper> list);

/// <summary>
/// The catalogue events the server client raises. Subscribers run in the order they subscribed; the handlers are
/// held by the running engine, so each run (and each test) starts with none.
/// </summary>
public static class MPEvents
{
    internal sealed class Handlers
    {
        public ArtDataFetched? art, daily, freestyle;
        public CategoryListFetched? categories, freestyleCategories, storyCategories;
        public CategoryArtsFetched? categoryArts, freestyleCategoryArts, storyCategoryArts;
    }

    /// <summary>
    /// Looked up on each use, so a handler must be removed under the same engine it was added to.
    /// </summary>
    internal static Handlers H => Engine.Current.Services.Get<Handlers>();

    /// <summary>
    /// A handler that throws keeps later ones from running, though ServerApi still stores a fresh
    /// answer's text.
    /// </summary>
    public static event ArtDataFetched? OnArtDataFetched { add => H.art += value; remove => H.art -= value; }
    public static event ArtDataFetched? OnDailyDataFetched { add => H.daily += value; remove => H.daily -= value; }
    public static event ArtDataFetched? OnFreestyleDataFetched { add => H.freestyle += value; remove => H.freestyle -= value; }
    public static event CategoryListFetched? OnCategoryListFetched { add => H.categories += value; remove => H.categories -= value; }
    public static event CategoryListFetched? OnCategoryFreestyleListFetched { add => H.freestyleCategories += value; remove => H.freestyleCategories -= value; }
    public static event CategoryListFetched? OnCategoryStoryListFetched { add => H.storyCategories += value; remove => H.storyCategories -= value; }
    public static event CategoryArtsFetched? OnCategoryArtsFetched { add => H.categoryArts += value; remove => H.categoryArts -= value; }
    public static event CategoryArtsFetched? OnCategoryFreestyleArtsFetched { add => H.freestyleCategoryArts += value; remove => H.freestyleCategoryArts -= value; }
    public static event CategoryArtsFetched? OnCategoryStoryleArtsFetched { add => H.storyCategoryArts += value; remove => H.storyCategoryArts -= value; }
}
