using System.Diagnostics.CodeAnalysis;

// The encoder finishes its movie after the last image on a thread of its own, which the platform owns (as it owns
// the encoder's process); the app waits for it with a step-wise task, never by blocking a frame.
[assembly: SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Scope = "type", Target = "~T:Sparrowcap.Desktop.Media.FfmpegMovieWriter", Justification = "The encoder's own finishing thread.")]
