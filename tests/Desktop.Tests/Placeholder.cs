namespace PassBreaker.Desktop.Tests;
