using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Desktop.Tests")]
