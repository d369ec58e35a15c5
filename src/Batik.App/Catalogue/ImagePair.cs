/*
 * Pairs a batikId with the imageUrl ArtistOverrides.Apply substitutes, unless empty.
 */
namespace Batik.App.Catalogue;

public sealed class ImagePair
{
    public string batikId = "";
    public string value = "";
}
