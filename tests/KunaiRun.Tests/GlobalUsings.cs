// Window tests: start the real executable under a display and look at its screenshots.
