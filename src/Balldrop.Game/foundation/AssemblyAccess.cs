using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Balldrop.Game.Tests")]
