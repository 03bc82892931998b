global using System.Numerics;
global using System.Collections;
global using ZentryStrike.Platform.Core;
global using ZentryStrike.Platform.Math;
global using Random = ZentryStrike.Platform.Core.Random;
global using Debug = ZentryStrike.Platform.Core.Debug;

