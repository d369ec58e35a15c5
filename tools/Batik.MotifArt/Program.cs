using Batik.MotifArt;

// Usage: dotnet run --project tools/Batik.MotifArt -- <catalogue folder>
string root = args.Length > 0 ? args[0] : "assets/catalogue";
return MotifArtWriter.WriteAll(root);
