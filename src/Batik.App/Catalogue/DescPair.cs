/*
 * Pairs a batikId with the description ArtistOverrides.Apply substitutes, unless empty.
 */
namespace Batik.App.Catalogue;

public sealed class DescPair
{
    public string batikId = "";
    public string value = "";
}
