namespace Framework.Tests;
