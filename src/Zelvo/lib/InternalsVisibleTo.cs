using System.Runtime.CompilerServices;

// The library's tests reach the store's restart hook and file reader without a process restart.
[assembly: InternalsVisibleTo("Zelvo.Tests")]
[assembly: InternalsVisibleTo("Zelvo.Bench")]
