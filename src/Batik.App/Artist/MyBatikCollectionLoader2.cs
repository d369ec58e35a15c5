namespace Batik.App.Artist;

/// <summary>The administrator's collection: every motif of the catalogue.</summary>
public sealed class MyBatikCollectionLoader2 : MotifCollectionLoader
{
    public override CollectionTwin Twin => CollectionTwin.Admin;

    protected override bool OnlyMine => false;
}
