/*
 * Defines an xUnit collection whose tests never run in parallel with other collections; test
 * classes join it by its name.
 */
using Xunit;

namespace Roomfire.Platform.Tests;

[CollectionDefinition("process settings", DisableParallelization = true)]
public class ProcessSettingsCollection { }
