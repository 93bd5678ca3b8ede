using System.Runtime.CompilerServices;

// The part types that key a preset record's dictionaries live in Tavrel.Contracts, shared
// with the content generator. Records name them as this library's, so a reader that
// resolves type names through this library is sent on to their home.
[assembly: TypeForwardedTo(typeof(Tavrel.MeshType))]
[assembly: TypeForwardedTo(typeof(Tavrel.FXType))]
[assembly: TypeForwardedTo(typeof(Tavrel.TextureType))]
