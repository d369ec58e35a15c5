// Entry point of the local services; the commands are filled in by the services host.
Console.Error.WriteLine("usage: Batik.Services serve --urls URL --data-dir DIR");
return 2;
