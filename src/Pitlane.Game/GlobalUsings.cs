global using System.Numerics;
global using Pitlane.Engine;
global using Pitlane.Engine.Core;
global using Pitlane.Engine.Logging;
global using Pitlane.Engine.Objects;
global using Pitlane.Engine.Tasks;
