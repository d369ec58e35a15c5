namespace Batik.App.Artist;

/// <summary>The artist's collection: the motifs the signed-in artist submitted (all of them with <see cref="showOnlyMine"/> off).</summary>
public sealed class MyBatikCollectionLoader : MotifCollectionLoader
{
    public bool showOnlyMine = true;

    public override CollectionTwin Twin => CollectionTwin.Artist;

    protected override bool OnlyMine => showOnlyMine;
}
