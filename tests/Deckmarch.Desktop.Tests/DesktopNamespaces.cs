// The desktop's rooms and what it shares with the workbench, for every test file.
global using Deckmarch.Cli;
global using Deckmarch.Desktop.CommandLine;
global using Deckmarch.Desktop.Drawing;
global using Deckmarch.Desktop.Input;
global using Deckmarch.Desktop.Lifecycle;
global using Deckmarch.Desktop.Logging;
global using Deckmarch.Desktop.Placement;
global using Deckmarch.Desktop.Profiling;
global using Deckmarch.Desktop.Sound;
global using Deckmarch.Desktop.Watch;
