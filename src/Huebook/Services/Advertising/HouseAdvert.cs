using Huebook.Platform.Graphics;

namespace Huebook.Services.Advertising;

/// <summary>What the three house adverts share: loading one promotion of their turn, and being destroyed.</summary>
internal abstract class HouseAdvert(HousePromotions network, string turn)
{
    protected HousePromotions Network { get; } = network;
    protected Promotion? Promotion { get; private set; }
    protected Texture2D? Image { get; private set; }
    protected bool Loaded { get; set; }
    protected bool Destroyed { get; private set; }
    bool loading;

    /// <summary>Loads the next promotion unless one is loading already; a destroyed advert loads nothing.</summary>
    protected void StartLoad(Action loaded, Action<string> failed)
    {
        if (Destroyed || loading) return;
        loading = true;
        Loaded = false;
        Network.Runner.StartCoroutine(Network.Load(turn, () => Destroyed,
            (promotion, image) =>
            {
                loading = false;
                Promotion = promotion;
                Image = image;
                Loaded = true;
                loaded();
            },
            message =>
            {
                loading = false;
                failed(message);
            }));
    }

    public virtual void Destroy() => Destroyed = true;

    public abstract AdvertShowing Describe();

    protected string PictureName => Promotion?.Picture.filename ?? "";
}
