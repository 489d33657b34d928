using System.Diagnostics.CodeAnalysis;

// Deflating one file's blocks on several cores is part of packing, which itself runs as background work through the
// engine's work runner; the blocks are joined in order on the packing thread.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type", Target = "~T:Sparrowcap.Platform.Storage.ZipStreamWriter", Justification = "Parallel deflate inside background packing.")]
