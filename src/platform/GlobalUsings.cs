// Every engine subsystem, so files need no per-subsystem usings.
global using Roomfire.Platform.Audio;
global using Roomfire.Platform.Core;
global using Roomfire.Platform.Effects;
global using Roomfire.Platform.Hosting;
global using Roomfire.Platform.Input;
global using Roomfire.Platform.Physics;
global using Roomfire.Platform.Rendering;
global using Roomfire.Platform.UI;
