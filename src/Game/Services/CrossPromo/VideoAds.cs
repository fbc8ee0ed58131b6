/// <summary>The promotions document: every promotion in rotation order; an entry may appear several times.</summary>
public sealed class VideoAds
{
    public List<VideoData?> ads = new();
}
