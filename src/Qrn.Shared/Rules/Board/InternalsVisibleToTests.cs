using System.Runtime.CompilerServices;

// The board's walks are tested on plain unit lists, without building a whole match state.
[assembly: InternalsVisibleTo("Qrn.Shared.Tests")]
