using System.Runtime.CompilerServices;

// The library's tests reach the store's restart hook and file reader without a process restart.
[assembly: InternalsVisibleTo("Zelvo.Tests")]
[assembly: InternalsVisibleTo("Zelvo.Bench")]
// The game's and the app's tests restart the process's store between two runs of the game in one process.
[assembly: InternalsVisibleTo("ZelvoGame.Tests")]
[assembly: InternalsVisibleTo("App.Tests")]
[assembly: InternalsVisibleTo("Engine.Raylib.Tests")]
